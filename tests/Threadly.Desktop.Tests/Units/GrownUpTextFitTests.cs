/*
 * Looks for texts that would overflow their labels or use letters the font lacks, in each
 * language, without opening a window. Labels and Walk collect the boxes from the screens' JSON
 * files, the text table supplies the words, and Fault wraps them with real glyph advances at
 * several window scales. Rasterised fonts are kept in a static table shared by the test cases and
 * guarded by a lock. The tests need the assets folder beside the test program and a system font.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Texts;
using Threadly.Game.Shell;

namespace Threadly.Desktop.Tests.Units;

/// <summary>
/// Every grown-ups' text in every language fits its label's box, laid out as the window lays it out: with the
/// system font's own advances, at the pixel sizes 1024×768, 1280×720 and 2560×1440 draw it at.
/// </summary>
public sealed class GrownUpTextFitTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    // Canvas scales of 1024×768, 1280×720 and 2560×1440.
    private static readonly float[] Scales = [1024f / 1920f, 1280f / 1920f, 2560f / 1920f];

    /// <summary>
    /// Lazy reads the file once for all cases, and a missing font fails the tests that need one
    /// rather than the class's static set-up.
    /// </summary>
    private static readonly Lazy<byte[]> FontFile = new(() =>
        File.ReadAllBytes(SystemFont.Find() ?? throw new InvalidOperationException("no system font here: the texts would be drawn in raylib's own")));

    /// <summary>
    /// One atlas for each pixel size. Go through Font, which takes the lock.
    /// </summary>
    private static readonly Dictionary<int, FontAtlas> Fonts = [];

    /// <summary>A label of the scene data with its words' key and box.</summary>
    public sealed record LabelBox(string File, string Name, string Key, float FontSize, float Width, float Height)
    {
        public override string ToString() => $"{File} {Name}";
    }

    public static TheoryData<string> Languages => [.. TextTable.Languages];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_box_at_every_window_size(string language)
    {
        var texts = TextTable.Load(Assets, language);
        var boxes = Labels().ToList();
        // These two checks guard the search itself: if Walk no longer found the labels, the loop
        // below would have nothing to test and pass.
        Assert.Contains(boxes, b => b.Key == "privacy.body");
        Assert.Contains(boxes, b => b.Key == "");
        // Faults are gathered rather than asserted one by one, so one run shows all that is wrong
        // in a language.
        var faults = new List<string>();
        foreach (var box in boxes)
        {
            var text = box.Key == "" ? LongestGateQuestion(texts) : texts[box.Key];
            foreach (var scale in Scales)
            {
                if (Fault(text, box, scale) is { } fault)
                {
                    faults.Add($"{language}: {box} ({box.Key}) at scale {scale:0.00}: {fault}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_letter_of_every_text_is_one_the_font_is_made_with(string language)
    {
        var texts = TextTable.Load(Assets, language);
        var known = FontCache.Codepoints.ToHashSet();
        // Keys starting with "desktop." or "metainfo." are left out of this check. Runes are
        // compared instead of chars, so a character made of two UTF-16 units counts as one code
        // point, and a line break needs no glyph.
        var missing = texts.Keys
            .Where(k => !k.StartsWith("desktop.", StringComparison.Ordinal) && !k.StartsWith("metainfo.", StringComparison.Ordinal))
            .SelectMany(k => texts[k].EnumerateRunes().Where(r => r.Value != '\n' && !known.Contains(r.Value)).Select(r => $"{k}: U+{r.Value:X4}"))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space()
    {
        var font = Font(24);
        // Without this, two glyphs that both had no width would count as equal.
        Assert.True(font.Advance(' ') > 0f);
        Assert.Equal(font.Advance(' '), font.Advance('\u00a0'));
    }

    /// <summary>Why the text does not fit, or null when it does.</summary>
    private static string? Fault(string text, LabelBox box, float scale)
    {
        // The font is loaded at a bucketed pixel size, so its advances have to be brought back to
        // canvas units. A label of size 30 at scale 2/3 uses the 20 pixel font, and an advance of
        // 10 pixels becomes 10 * 30 / 20 = 15 units.
        var pixels = FontCache.Bucket(box.FontSize * scale);
        var font = Font(pixels);
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, box.Width, rune => font.Advance(rune.Value) * box.FontSize / pixels, lines);
        var height = lines.Count * CanvasRenderer.LineHeight * box.FontSize;
        // A label without a Height in the data has 0 here, so its first line already counts as a
        // fault instead of slipping through.
        if (height > box.Height)
        {
            return $"{lines.Count} lines, {height:0} units tall in a box of {box.Height:0}";
        }

        foreach (var line in lines)
        {
            // A line should end at the text's end or before a space or line break. If "abcdef" is
            // cut after four letters, the next character is 'e', so the word was split because it
            // is too wide.
            var end = line.Start + line.Length;
            if (end < text.Length && text[end] is not (' ' or '\n' or '\r'))
            {
                return $"the word at '{text.Substring(line.Start, line.Length)}' is wider than the box";
            }
        }

        return null;
    }

    private static FontAtlas Font(int pixels)
    {
        // The lock is held while rasterising too, so cases running side by side neither corrupt
        // the dictionary nor make the same size twice.
        lock (Fonts)
        {
            if (!Fonts.TryGetValue(pixels, out var font))
            {
                font = FontAtlas.Rasterise(FontFile.Value, pixels, FontCache.Codepoints) ?? throw new InvalidOperationException("raylib cannot read the system font");
                Fonts[pixels] = font;
            }

            return font;
        }
    }

    /// <summary>The gate's question with the three longest digit words of the language.</summary>
    private static string LongestGateQuestion(TextTable texts)
    {
        // Length is counted in characters, not in drawn width. Three different digits are taken,
        // one for each placeholder of the question.
        var longest = Enumerable.Range(0, 10).Select(d => texts[GrownUpsGate.DigitKey(d)]).OrderByDescending(w => w.Length).Take(3).ToArray();
        return string.Format(CultureInfo.InvariantCulture, texts["gate.tap"], longest[0], longest[1], longest[2]);
    }

    /// <summary>Every label of the screens' data that shows texts for grown-ups: those with a key, and the gate's question (key "").</summary>
    private static IEnumerable<LabelBox> Labels()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Assets, "Screens"), "*.json", SearchOption.AllDirectories))
        {
            // The document is disposed when the loop moves on. The boxes hold only strings and
            // numbers of their own, so they stay usable afterwards.
            using var document = JsonDocument.Parse(File.ReadAllText(file), options);
            foreach (var box in Walk(document.RootElement, Path.GetRelativePath(Assets, file)))
            {
                yield return box;
            }
        }
    }

    /// <summary>
    /// Goes depth first through arrays and objects, giving a box for each matching label. Values of
    /// other kinds end the walk at once.
    /// </summary>
    private static IEnumerable<LabelBox> Walk(JsonElement element, string file)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                foreach (var box in Walk(item, file))
                {
                    yield return box;
                }
            }
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }

        var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (element.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var type) && type.GetString() == "Label")
                {
                    // A label without a TextKey counts only when its object is named "Words"; that
                    // one gets the empty key. Others have a null key and are passed over.
                    var key = c.TryGetProperty("TextKey", out var k) ? k.GetString()! : name == "Words" ? "" : null;
                    if (key is not null)
                    {
                        yield return new LabelBox(file, name, key, Number(c, "FontSize", 40f), Number(c, "Width", 0f), Number(c, "Height", 0f));
                    }
                }
            }
        }

        foreach (var property in element.EnumerateObject())
        {
            // Only these two properties lead to further scene objects; the rest of an object's
            // data is not searched.
            if (property.Name is "children" or "objects")
            {
                foreach (var box in Walk(property.Value, file))
                {
                    yield return box;
                }
            }
        }
    }

    /// <summary>
    /// A missing property gives the fallback, while one that is present but not a number throws and
    /// fails the test.
    /// </summary>
    private static float Number(JsonElement component, string name, float otherwise) =>
        component.TryGetProperty(name, out var value) ? value.GetSingle() : otherwise;
}
