using Raylib_cs;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The system font, loaded by raylib at the pixel sizes text is drawn at. Sizes are rounded to steps of
/// about 6 %, and a new size loads only once text has asked for it <see cref="SettleFrames"/> frames in a
/// row (at most one a frame): text growing or shrinking in a tween would otherwise load a font every frame
/// and keep them all. Until then the nearest loaded size stands in, scaled. A size no text has used for
/// <see cref="EvictAfterFrames"/> frames is unloaded. Textures are premultiplied, like the pictures', so
/// text batches with them under one blend mode.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int SmallestSize = 6;
    public const int LargestSize = 160;

    /// <summary>Frames a missing size must be asked for in a row before it loads (the first font loads at once).</summary>
    public const int SettleFrames = 6;

    /// <summary>A loaded size no text has used for this many frames (15 s at 60 fps) is unloaded.</summary>
    public const int EvictAfterFrames = 900;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log log;
    private readonly Task<string?> lookup;
    private readonly Func<string, int, Font?> load;
    private readonly Action<Font> unload;
    private readonly SortedList<int, Loaded> fonts = [];
    private readonly Dictionary<int, (long First, long Last)> asked = [];
    private readonly List<int> expired = [];
    private long frame;
    private bool resolved;
    private string? file;
    private bool loadedThisFrame;
    private Font fallback;
    private bool hasFallback;

    /// <summary>Starts looking for the font file in the background; nothing waits for it until text is drawn.</summary>
    /// <param name="load">Loads the file at a size (null when it cannot); raylib's by default, replaced in tests.</param>
    public FontCache(Log log, Func<string?>? find = null, Func<string, int, Font?>? load = null, Action<Font>? unload = null)
    {
        this.log = log;
        this.load = load ?? LoadAtlas;
        this.unload = unload ?? Raylib.UnloadFont;
        lookup = Task.Run(find ?? SystemFont.Find);
    }

    /// <summary>The sizes loaded now, smallest first (for tests).</summary>
    internal IList<int> LoadedSizes => fonts.Keys;

    public void BeginFrame()
    {
        frame++;
        loadedThisFrame = false;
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
            unload(fonts[size].Font);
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

    /// <summary>The font to draw text <paramref name="pixelSize"/> pixels tall with; false only when no font at all can be had.</summary>
    public bool TryGet(float pixelSize, out Font font)
    {
        Resolve();
        if (file is null)
        {
            font = Fallback();
            return font.Texture.Id != 0;
        }

        var size = Bucket(pixelSize);
        if (fonts.TryGetValue(size, out var entry))
        {
            entry.LastUsed = frame;
            font = entry.Font;
            return true;
        }

        if (fonts.Count == 0 || (Settled(size) && !loadedThisFrame))
        {
            loadedThisFrame = true;
            asked.Remove(size);
            if (load(file, size) is { } loaded)
            {
                fonts[size] = new Loaded(loaded) { LastUsed = frame };
                font = loaded;
                return true;
            }

            log.Warning($"cannot load the font {file}; texts use the built-in font");
            file = null;
            font = Fallback();
            return font.Texture.Id != 0;
        }

        var nearest = Nearest(size);
        nearest.LastUsed = frame;
        font = nearest.Font;
        return true;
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
        foreach (var k in keys)
        {
            if (Math.Abs(k - size) < Math.Abs(best - size))
            {
                best = k;
            }
        }

        return fonts[best];
    }

    /// <summary>
    /// The glyphs rasterised and packed into one atlas on the CPU, premultiplied there and uploaded once. The
    /// glyphs' own images are freed: text is drawn from the atlas only.
    /// </summary>
    private static unsafe Font? LoadAtlas(string path, int size)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, padding, 0);
        for (var i = 0; i < Codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        var font = new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = padding, Recs = recs, Glyphs = glyphs };
        if (atlas.Data is null)
        {
            Raylib.UnloadFont(font);
            return null;
        }

        // The atlas is white with coverage in alpha: premultiplied, the grey channel is the alpha itself.
        // Kept as grey and alpha, it is half the size of a colour texture and samples as premultiplied white.
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)atlas.Data;
        for (long i = 0, n = (long)atlas.Width * atlas.Height * 2; i < n; i += 2)
        {
            pixels[i] = pixels[i + 1];
        }

        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private Font Fallback()
    {
        if (!hasFallback)
        {
            hasFallback = true;
            fallback = Raylib.GetFontDefault();

            // raylib owns the built-in font; only the premultiplied copy of its texture is ours.
            var image = Raylib.LoadImageFromTexture(fallback.Texture);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref image);
            fallback.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(fallback.Texture, TextureFilter.Bilinear);
        }

        return fallback;
    }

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
        foreach (var entry in fonts.Values)
        {
            unload(entry.Font);
        }

        fonts.Clear();
        if (hasFallback)
        {
            Raylib.UnloadTexture(fallback.Texture);
            hasFallback = false;
        }
    }

    private sealed class Loaded(Font font)
    {
        public readonly Font Font = font;
        public long LastUsed;
    }
}
