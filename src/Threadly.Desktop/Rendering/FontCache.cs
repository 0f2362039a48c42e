using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The system font at the pixel sizes text is drawn at. Sizes are rounded to steps of about 6 %, and a new
/// size is made only once text has asked for it <see cref="SettleFrames"/> frames in a row (at most one
/// a frame): text growing or shrinking in a tween would otherwise make a font every frame and keep them all.
/// A size is rasterised on a worker thread (the first one at once, as nothing can stand in for it); until it
/// is ready the nearest size there is stands in, scaled. Sizes the first screen needs can be made ahead, before
/// the window opens (<see cref="RenderAhead"/>). A size no text has used for <see cref="EvictAfterFrames"/>
/// frames is unloaded. Textures are premultiplied, like the pictures', so text batches with them under one
/// blend mode. Main thread only, apart from <see cref="RenderAhead"/> before the first frame.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int SmallestSize = 6;
    public const int LargestSize = 160;

    /// <summary>Frames a missing size must be asked for in a row before it is made (the first font is made at once).</summary>
    public const int SettleFrames = 6;

    /// <summary>A loaded size no text has used for this many frames (15 s at 60 fps) is unloaded.</summary>
    public const int EvictAfterFrames = 900;

    /// <summary>The characters every size holds; others are drawn as the font's question mark.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log log;
    private readonly Task<string?> lookup;
    private readonly Func<string, int, FontAtlas?> rasterise;
    private readonly Action<FontAtlas> unload;
    private readonly Func<Func<FontAtlas?>, Task<FontAtlas?>> schedule;
    private readonly SortedList<int, Loaded> fonts = [];
    private readonly Dictionary<int, (long First, long Last)> asked = [];
    private readonly List<int> expired = [];
    private (int Size, Task<FontAtlas?> Work)? making;
    private long frame;
    private bool resolved;
    private string? file;
    private bool startedThisFrame;
    private FontAtlas? fallback;
    private byte[]? fontBytes;

    /// <summary>Starts looking for the font file in the background; nothing waits for it until text is drawn.</summary>
    /// <param name="rasterise">Makes the atlas of the file at a size, on any thread (null when it cannot); raylib's by default, replaced in tests.</param>
    /// <param name="schedule">Runs a rasterisation in the background; tests run it at once.</param>
    public FontCache(Log log, Func<string?>? find = null, Func<string, int, FontAtlas?>? rasterise = null, Action<FontAtlas>? unload = null, Func<Func<FontAtlas?>, Task<FontAtlas?>>? schedule = null)
    {
        this.log = log;
        this.rasterise = rasterise ?? RasteriseFile;
        this.unload = unload ?? (atlas => atlas.Unload());
        this.schedule = schedule ?? (work => Task.Run(work));
        lookup = Task.Run(find ?? SystemFont.Find);
    }

    /// <summary>The sizes loaded now, smallest first (for tests).</summary>
    internal IList<int> LoadedSizes => fonts.Keys;

    public void BeginFrame()
    {
        frame++;
        startedThisFrame = false;
        if (frame % 60 != 0)
        {
            return;
        }

        // By index: a sorted list's enumerator is an object, and a steady frame allocates nothing.
        expired.Clear();
        for (var i = 0; i < fonts.Count; i++)
        {
            if (frame - fonts.Values[i].LastUsed > EvictAfterFrames)
            {
                expired.Add(fonts.Keys[i]);
            }
        }

        foreach (var size in expired)
        {
            unload(fonts[size].Atlas);
            fonts.Remove(size);
        }

        expired.Clear();
        foreach (var (size, times) in asked)
        {
            if (times.Last < frame - 1)
            {
                expired.Add(size);
            }
        }

        foreach (var size in expired)
        {
            asked.Remove(size);
        }
    }

    /// <summary>
    /// Rasterises the sizes text of these pixel sizes will need, so that the first frame only uploads them.
    /// Call before the first frame, on any thread, while nothing else uses this cache.
    /// </summary>
    public void RenderAhead(IEnumerable<float> pixelSizes)
    {
        ArgumentNullException.ThrowIfNull(pixelSizes);
        Resolve();
        if (file is null)
        {
            return;
        }

        foreach (var size in pixelSizes.Where(px => px >= 2f).Select(Bucket).Distinct())
        {
            if (!fonts.ContainsKey(size) && rasterise(file, size) is { } atlas)
            {
                fonts[size] = new Loaded(atlas);
            }
        }
    }

    /// <summary>The font to draw text <paramref name="pixelSize"/> pixels tall with; false only when no font at all can be had.</summary>
    public bool TryGet(float pixelSize, out FontAtlas font)
    {
        Resolve();
        TakeFinished(wait: false);
        if (file is null)
        {
            font = Fallback();
            return font.IsUploaded;
        }

        var size = Bucket(pixelSize);
        if (fonts.TryGetValue(size, out var entry))
        {
            font = Use(entry);
            return true;
        }

        var settled = fonts.Count > 0 && Settled(size);
        if (making is null && (fonts.Count == 0 || (settled && !startedThisFrame)))
        {
            startedThisFrame = true;
            asked.Remove(size);
            StartMaking(file, size);

            // Nothing to stand in for the first font: the frame waits for it.
            TakeFinished(wait: fonts.Count == 0);
            if (file is null)
            {
                font = Fallback();
                return font.IsUploaded;
            }

            if (fonts.TryGetValue(size, out entry))
            {
                font = Use(entry);
                return true;
            }
        }

        if (fonts.Count == 0)
        {
            // The first font is still being made for another size: wait for that one.
            TakeFinished(wait: true);
            if (fonts.Count == 0)
            {
                font = Fallback();
                return font.IsUploaded;
            }
        }

        font = Use(Nearest(size));
        return true;
    }

    /// <summary>
    /// Has the font rasterised at <paramref name="size"/> in the background. Apart from <see cref="TryGet"/>,
    /// which runs for every text of every frame: the lambda captures the size, and a captured local costs an
    /// allocation each time its method is entered.
    /// </summary>
    private void StartMaking(string path, int size) => making = (size, schedule(() => rasterise(path, size)));

    private FontAtlas Use(Loaded entry)
    {
        entry.LastUsed = frame;
        entry.Atlas.Upload();
        return entry.Atlas;
    }

    /// <summary>Takes the size made in the background once it is ready; a font that cannot be made turns text to the built-in font.</summary>
    private void TakeFinished(bool wait)
    {
        if (making is not { } under || (!wait && !under.Work.IsCompleted))
        {
            return;
        }

        making = null;
        FontAtlas? made;
        try
        {
            made = under.Work.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            made = null;
        }

        if (made is null)
        {
            log.Warning($"cannot load the font {file}; texts use the built-in font");
            file = null;
            return;
        }

        fonts[under.Size] = new Loaded(made) { LastUsed = frame };
    }

    /// <summary>Font sizes in use are whole pixels up to 20, then steps of about 6 %.</summary>
    internal static int Bucket(float pixelSize)
    {
        var px = Math.Clamp(pixelSize, SmallestSize, LargestSize);
        if (px <= 20f)
        {
            return (int)MathF.Round(px);
        }

        var step = MathF.Round(MathF.Log(px / 20f) / MathF.Log(1.06f));
        return Math.Min(LargestSize, (int)MathF.Round(20f * MathF.Pow(1.06f, step)));
    }

    /// <summary>Notes that text asked for the size in this frame; true once it has done so <see cref="SettleFrames"/> frames in a row.</summary>
    private bool Settled(int size)
    {
        var times = asked.TryGetValue(size, out var known) && known.Last >= frame - 1 ? (known.First, Last: frame) : (First: frame, Last: frame);
        asked[size] = times;
        return frame - times.First + 1 >= SettleFrames;
    }

    private void Resolve()
    {
        if (resolved)
        {
            return;
        }

        resolved = true;
        file = lookup.GetAwaiter().GetResult();
        if (file is null)
        {
            log.Warning("no system font found (fontconfig's sans-serif); texts use the built-in font");
        }
    }

    private Loaded Nearest(int size)
    {
        var keys = fonts.Keys;
        var best = keys[0];
        for (var i = 1; i < keys.Count; i++)
        {
            if (Math.Abs(keys[i] - size) < Math.Abs(best - size))
            {
                best = keys[i];
            }
        }

        return fonts[best];
    }

    /// <summary>The file read once, then rasterised at the size; null when it cannot be read or raylib cannot use it.</summary>
    private FontAtlas? RasteriseFile(string path, int size)
    {
        try
        {
            fontBytes ??= File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return FontAtlas.Rasterise(fontBytes, size, Codepoints);
    }

    private FontAtlas Fallback() => fallback ??= FontAtlas.BuiltIn();

    /// <summary>Printable ASCII, Latin-1 and the usual typographic marks of parents' texts.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122]);
        return [.. list];
    }

    public void Dispose()
    {
        TakeFinished(wait: true);
        foreach (var entry in fonts.Values)
        {
            unload(entry.Atlas);
        }

        fonts.Clear();
        fallback?.Unload();
        fallback = null;
    }

    private sealed class Loaded(FontAtlas atlas)
    {
        public readonly FontAtlas Atlas = atlas;
        public long LastUsed;
    }
}
