using Raylib_cs;
using Threadly.Engine.Diagnostics;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// The system font, loaded by raylib at the pixel sizes text is drawn at. Sizes are rounded to steps of
/// about 6 % (text that grows in a tween would otherwise need a new font every frame), and at most one new
/// size loads per frame; until it has, the nearest loaded size stands in, scaled. Textures are premultiplied,
/// like the pictures', so text batches with them under one blend mode.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int SmallestSize = 6;
    public const int LargestSize = 160;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log log;
    private readonly Task<string?> lookup;
    private readonly SortedList<int, Font> fonts = [];
    private bool resolved;
    private string? file;
    private bool loadedThisFrame;
    private Font fallback;
    private bool hasFallback;

    /// <summary>Starts looking for the font file in the background; nothing waits for it until text is drawn.</summary>
    public FontCache(Log log, Func<string?>? find = null)
    {
        this.log = log;
        lookup = Task.Run(find ?? SystemFont.Find);
    }

    public void BeginFrame() => loadedThisFrame = false;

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
        if (fonts.TryGetValue(size, out font))
        {
            return true;
        }

        if (!loadedThisFrame || fonts.Count == 0)
        {
            loadedThisFrame = true;
            if (Load(file, size) is { } loaded)
            {
                fonts[size] = loaded;
                font = loaded;
                return true;
            }

            file = null;
            font = Fallback();
            return font.Texture.Id != 0;
        }

        font = Nearest(size);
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

    private Font Nearest(int size)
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

    private Font? Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Warning($"cannot load the font {path}; texts use the built-in font");
            return null;
        }

        font.Texture = Premultiplied(font.Texture, unloadOld: true);
        return font;
    }

    private Font Fallback()
    {
        if (!hasFallback)
        {
            hasFallback = true;
            fallback = Raylib.GetFontDefault();

            // raylib owns the built-in font; only the premultiplied copy of its texture is ours.
            fallback.Texture = Premultiplied(fallback.Texture, unloadOld: false);
        }

        return fallback;
    }

    private static Texture2D Premultiplied(Texture2D texture, bool unloadOld)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var copy = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (unloadOld)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.SetTextureFilter(copy, TextureFilter.Bilinear);
        return copy;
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
        foreach (var font in fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        fonts.Clear();
        if (hasFallback)
        {
            Raylib.UnloadTexture(fallback.Texture);
            hasFallback = false;
        }
    }
}
