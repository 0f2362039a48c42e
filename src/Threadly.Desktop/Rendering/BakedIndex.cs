using System.Globalization;
using System.Numerics;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// What the build baked (tools/Threadly.Baker): every picture's and sprite's natural size in canvas units, and
/// the scales its pages were baked at, each in a folder of its own. Read from <c>pictures.tsv</c> in the
/// baked folder; a scale's pages are read only when that scale is used (<see cref="ReadPages"/>).
/// </summary>
internal sealed class BakedIndex
{
    public const string FolderName = "baked";

    private BakedIndex(string folder, List<(float Scale, string Folder)> scales, List<BakedName> names)
    {
        Folder = folder;
        Scales = scales;
        Names = names;
    }

    public string Folder { get; }

    /// <summary>The baked scales, smallest first.</summary>
    public IReadOnlyList<(float Scale, string Folder)> Scales { get; }

    /// <summary>Pictures, then sprites; a name's place in this list is its resource id.</summary>
    public IReadOnlyList<BakedName> Names { get; }

    /// <exception cref="InvalidDataException">The folder holds no baked pictures, or they are damaged.</exception>
    public static BakedIndex Read(string folder)
    {
        var path = Path.Combine(folder, "pictures.tsv");
        var lines = ReadList(path, "threadly-pictures\t1", "a list of baked pictures (the build bakes them)");
        var scales = new List<(float, string)>();
        var names = new List<BakedName>();
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split('\t');
            switch (fields)
            {
                case ["scale", var scale, var scaleFolder]:
                    scales.Add((Number(scale, path, i), scaleFolder));
                    break;
                case [var kind and ("picture" or "sprite"), var name, var width, var height]:
                    names.Add(new BakedName(kind == "sprite", name, new Vector2(Number(width, path, i), Number(height, path, i))));
                    break;
                default:
                    throw new InvalidDataException($"{path} line {i + 1}: '{lines[i]}' is not a scale or a picture");
            }
        }

        if (scales.Count == 0)
        {
            throw new InvalidDataException($"{path} names no scale");
        }

        scales.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new BakedIndex(folder, scales, names);
    }

    /// <summary>The scale to draw a window of <paramref name="viewScale"/> from: the nearest baked at or above it, else the largest.</summary>
    public int ScaleFor(float viewScale)
    {
        for (var i = 0; i < Scales.Count; i++)
        {
            // A hair below counts as the same scale: 1279 pixels across draws from the pages for 1280.
            if (Scales[i].Scale >= viewScale * 0.999f)
            {
                return i;
            }
        }

        return Scales.Count - 1;
    }

    /// <summary>One scale's pages and where each name lies on them, by resource id.</summary>
    /// <param name="ids">The resource id of a name ("picture\tCharacters/0"), or -1.</param>
    public BakedScale ReadPages(int scaleIndex, Func<bool, string, int> ids)
    {
        var (scale, scaleFolder) = Scales[scaleIndex];
        var folder = Path.Combine(Folder, scaleFolder);
        var path = Path.Combine(folder, "pages.tsv");
        var lines = ReadList(path, "threadly-pages\t1", $"a list of baked pages at scale {scale:0.###}");
        var pages = new List<BakedPage>();
        var places = new BakedPlace[Names.Count];
        for (var i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split('\t');
            if (f is ["page", var file, var w, var h])
            {
                if (file.Contains('/', StringComparison.Ordinal) || file.Contains('\\', StringComparison.Ordinal) || file.StartsWith('.'))
                {
                    throw new InvalidDataException($"{path} line {i + 1}: '{file}' is not a page's file name");
                }

                pages.Add(new BakedPage(Path.Combine(folder, file), Int(w, path, i), Int(h, path, i)));
                continue;
            }

            if (f.Length != 11 || f[0] is not ("picture" or "sprite"))
            {
                throw new InvalidDataException($"{path} line {i + 1}: '{lines[i]}' is not a page or a picture");
            }

            var id = ids(f[0] == "sprite", f[1]);
            var page = Int(f[2], path, i);
            if (id < 0 || id >= places.Length || page < 0 || page >= pages.Count)
            {
                continue;
            }

            var source = new PixelArea(Int(f[3], path, i), Int(f[4], path, i), Int(f[5], path, i), Int(f[6], path, i));
            var full = (Width: Int(f[7], path, i), Height: Int(f[8], path, i));
            var left = Int(f[9], path, i);
            var top = Int(f[10], path, i);
            places[id] = new BakedPlace(
                page,
                source,
                new Vector4((float)left / full.Width, (float)top / full.Height, (float)(left + source.Width) / full.Width, (float)(top + source.Height) / full.Height),
                source.Width == full.Width && source.Height == full.Height);
        }

        return new BakedScale(scale, pages, places);
    }

    /// <summary>The lines of a list the baker wrote, whose first line is <paramref name="header"/> (and perhaps more fields).</summary>
    private static string[] ReadList(string path, string header, string what)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read {what} at {path}: {e.Message}", e);
        }

        return lines.Length > 0 && (lines[0] == header || lines[0].StartsWith(header + "\t", StringComparison.Ordinal))
            ? lines
            : throw new InvalidDataException($"{path} is not {what} this program reads");
    }

    private static float Number(string text, string path, int line) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value > 0f
            ? value
            : throw new InvalidDataException($"{path} line {line + 1}: '{text}' is not a size");

    private static int Int(string text, string path, int line) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"{path} line {line + 1}: '{text}' is not a whole number");
}

/// <summary>A baked picture or sprite ("Buttons/button_sound": atlas, then sprite) and its natural size in canvas units.</summary>
internal readonly record struct BakedName(bool IsSprite, string Name, Vector2 Size);

/// <summary>A page file of a scale, and its size in pixels.</summary>
internal sealed record BakedPage(string Path, int Width, int Height);

/// <summary>A rectangle of whole pixels on a page (top-left corner and size).</summary>
internal readonly record struct PixelArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where a picture lies: its page, its pixels there (cut to what it covers), and which part of the whole
/// picture those are, as fractions of its width and height from the top left (left, top, right, bottom).
/// </summary>
internal readonly record struct BakedPlace(int Page, PixelArea Source, Vector4 Part, bool Whole)
{
    public bool Exists => Source.Width > 0;
}

/// <summary>One scale's pages, and each resource id's place on them.</summary>
internal sealed record BakedScale(float Scale, IReadOnlyList<BakedPage> Pages, BakedPlace[] Places);
