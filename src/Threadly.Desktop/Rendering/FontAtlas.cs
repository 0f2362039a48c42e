using Raylib_cs;

namespace Threadly.Desktop.Rendering;

/// <summary>Where one glyph sits in its atlas and how it is placed on a line, in the atlas's pixels.</summary>
internal readonly record struct GlyphBox(int Codepoint, float OffsetX, float OffsetY, float Advance, float X, float Y, float Width, float Height);

/// <summary>
/// One font at one pixel size: its glyphs' boxes in managed memory, looked up by codepoint without a call
/// into raylib, and the texture they are packed in. The glyphs are rasterised and packed on the CPU by
/// <see cref="Rasterise"/>, on any thread; <see cref="Upload"/> makes the texture on the main thread.
/// </summary>
internal sealed class FontAtlas
{
    /// <summary>Transparent pixels around each glyph in the atlas, so filtering never reaches a neighbour.</summary>
    public const int DefaultPadding = 4;

    private const int NoBreakSpace = 0xA0;

    private readonly GlyphBox[] glyphs;
    private readonly int[] latin = new int[256];
    private readonly Dictionary<int, int> others = [];
    private readonly int fallback;
    private unsafe byte* pixels;

    public FontAtlas(int pixelSize, int padding, GlyphBox[] glyphs, int textureWidth, int textureHeight)
    {
        ArgumentNullException.ThrowIfNull(glyphs);
        PixelSize = pixelSize;
        Padding = padding;
        TextureWidth = Math.Max(1, textureWidth);
        TextureHeight = Math.Max(1, textureHeight);
        this.glyphs = glyphs;
        Array.Fill(latin, -1);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var c = glyphs[i].Codepoint;
            if (c is >= 0 and < 256)
            {
                latin[c] = latin[c] < 0 ? i : latin[c];
            }
            else
            {
                others.TryAdd(c, i);
            }
        }

        // What raylib draws for a character the font lacks: its question mark, else its first glyph.
        fallback = Math.Max(0, latin['?']);
    }

    public int PixelSize { get; }

    public int Padding { get; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>The atlas's texture once uploaded (id 0 before).</summary>
    public Texture2D Texture { get; set; }

    public int GlyphCount => glyphs.Length;

    public bool IsUploaded => Texture.Id != 0;

    /// <summary>The glyph drawn for <paramref name="codepoint"/>: its own, or the stand-in for one the font lacks.</summary>
    public ref readonly GlyphBox Glyph(int codepoint)
    {
        int index;
        if ((uint)codepoint < 256u)
        {
            index = latin[codepoint];
        }
        else if (!others.TryGetValue(codepoint, out index))
        {
            index = -1;
        }

        return ref glyphs[index >= 0 ? index : fallback];
    }

    /// <summary>
    /// How far the pen moves past the glyph, in atlas pixels (its box's width where the font gives no advance).
    /// A no-break space (French puts one before ";", ":", "!" and "?") is as wide as a space: raylib reads it as
    /// an empty glyph with no advance.
    /// </summary>
    public float Advance(int codepoint)
    {
        ref readonly var glyph = ref Glyph(codepoint == NoBreakSpace ? ' ' : codepoint);
        return glyph.Advance != 0 ? glyph.Advance : glyph.Width;
    }

    /// <summary>
    /// Rasterises the font file at <paramref name="pixelSize"/> and packs the glyphs into a grey-and-alpha
    /// image, premultiplied (the grey is the coverage itself, so it samples as premultiplied white). Touches no
    /// GPU and no shared state: safe on a worker thread. Null when raylib cannot read the file.
    /// </summary>
    public static unsafe FontAtlas? Rasterise(byte[] fontFile, int pixelSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(fontFile);
        ArgumentNullException.ThrowIfNull(codepoints);
        GlyphInfo* infos;
        fixed (byte* bytes = fontFile)
        fixed (int* wanted = codepoints)
        {
            infos = Raylib.LoadFontData(bytes, fontFile.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        }

        if (infos is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(infos, &recs, codepoints.Length, pixelSize, DefaultPadding, 0);
        var boxes = new GlyphBox[codepoints.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            var info = infos[i];
            var rec = recs is null ? default : recs[i];
            boxes[i] = new GlyphBox(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, rec.X, rec.Y, rec.Width, rec.Height);
        }

        Raylib.UnloadFontData(infos, codepoints.Length);
        if (recs is not null)
        {
            Raylib.MemFree(recs);
        }

        if (image.Data is null)
        {
            return null;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var data = (byte*)image.Data;
        for (long i = 0, n = (long)image.Width * image.Height * 2; i < n; i += 2)
        {
            data[i] = data[i + 1];
        }

        return new FontAtlas(pixelSize, DefaultPadding, boxes, image.Width, image.Height) { pixels = data };
    }

    /// <summary>raylib's built-in font, for machines without a system font; its texture is made premultiplied here (main thread).</summary>
    public static unsafe FontAtlas BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var boxes = new GlyphBox[font.GlyphCount];
        for (var i = 0; i < boxes.Length; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            boxes[i] = new GlyphBox(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, rec.X, rec.Y, rec.Width, rec.Height);
        }

        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var atlas = new FontAtlas(font.BaseSize, font.GlyphPadding, boxes, image.Width, image.Height)
        {
            Texture = Raylib.LoadTextureFromImage(image),
        };
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        return atlas;
    }

    /// <summary>Makes the texture from the rasterised pixels and frees them (main thread). Nothing happens when already done.</summary>
    public unsafe void Upload()
    {
        if (pixels is null)
        {
            return;
        }

        var image = new Image { Data = pixels, Width = TextureWidth, Height = TextureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        Raylib.MemFree(pixels);
        pixels = null;
    }

    /// <summary>Frees the texture, or the pixels of an atlas never uploaded (main thread).</summary>
    public unsafe void Unload()
    {
        if (pixels is not null)
        {
            Raylib.MemFree(pixels);
            pixels = null;
        }

        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(Texture);
            Texture = default;
        }
    }
}
