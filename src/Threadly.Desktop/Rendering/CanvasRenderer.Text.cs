using System.Numerics;
using System.Text;
using Raylib_cs;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Rendering;

internal sealed partial class CanvasRenderer
{
    /// <summary>Line spacing as a multiple of the font size.</summary>
    public const float LineHeight = 1.25f;

    private const int MaxCachedLayouts = 256;

    private readonly Dictionary<LayoutKey, TextLine[]> layouts = [];
    private readonly List<TextLine> lineBuffer = [];
    private Font layoutFont;
    private float layoutUnitsPerPixel;

    /// <summary>
    /// Text is laid out in the command's own plane (the font size in its units), so it turns and scales with
    /// its object; each glyph is a quad of the font's texture. The block is centred vertically in the
    /// rectangle, each line placed by the alignment.
    /// </summary>
    private unsafe void DrawText(in DrawCommand command, in Matrix3x2 m, float viewScale)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0f)
        {
            return;
        }

        // How tall the text comes out on screen: the length of the plane's y axis in window pixels.
        var pixelsPerUnit = new Vector2(m.M21, m.M22).Length();
        var pixelSize = command.FontSize * pixelsPerUnit;
        if (pixelSize < 2f || !fonts.TryGet(pixelSize, out var font))
        {
            return;
        }

        var unitsPerPixel = command.FontSize / font.BaseSize;
        var lines = Layout(command.Text, command.Size.X, command.FontSize, font, unitsPerPixel);
        var lineHeight = command.FontSize * LineHeight;
        var blockHeight = lines.Length * lineHeight;
        var top = command.Origin.Y + command.Size.Y - (MathF.Max(0f, command.Size.Y - blockHeight) * 0.5f);
        var color = Premultiply(command.Color);
        var texture = font.Texture;
        var padding = font.GlyphPadding;

        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            var x = command.Align switch
            {
                TextAlign.Left => command.Origin.X,
                TextAlign.Right => command.Origin.X + command.Size.X - line.Width,
                _ => command.Origin.X + ((command.Size.X - line.Width) * 0.5f),
            };

            // The font's glyph offsets are measured down from the top of a line one font size tall.
            var lineTop = top - (li * lineHeight) - ((lineHeight - command.FontSize) * 0.5f);
            var text = command.Text.AsSpan(line.Start, line.Length);
            while (!text.IsEmpty)
            {
                Rune.DecodeFromUtf16(text, out var rune, out var used);
                text = text[used..];
                var index = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ' && rec.Width > 0)
                {
                    var left = x + ((glyph.OffsetX - padding) * unitsPerPixel);
                    var glyphTop = lineTop - ((glyph.OffsetY - padding) * unitsPerPixel);
                    var right = left + ((rec.Width + (2 * padding)) * unitsPerPixel);
                    var bottom = glyphTop - ((rec.Height + (2 * padding)) * unitsPerPixel);
                    Quad(
                        texture.Id,
                        color,
                        Vector2.Transform(new Vector2(left, glyphTop), m),
                        Vector2.Transform(new Vector2(left, bottom), m),
                        Vector2.Transform(new Vector2(right, bottom), m),
                        Vector2.Transform(new Vector2(right, glyphTop), m),
                        (rec.X - padding) / texture.Width,
                        (rec.Y - padding) / texture.Height,
                        (rec.X + rec.Width + padding) / texture.Width,
                        (rec.Y + rec.Height + padding) / texture.Height);
                }

                x += Advance(font, index) * unitsPerPixel;
            }
        }
    }

    private static unsafe float Advance(Font font, int index) =>
        font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;

    /// <summary>The lines of a text; laid out once per text, width and font, so a steady frame allocates nothing.</summary>
    private TextLine[] Layout(string text, float width, float fontSize, Font font, float unitsPerPixel)
    {
        var key = new LayoutKey(text, width, fontSize, font.BaseSize, font.Texture.Id);
        if (layouts.TryGetValue(key, out var lines))
        {
            return lines;
        }

        if (layouts.Count >= MaxCachedLayouts)
        {
            layouts.Clear();
        }

        layoutFont = font;
        layoutUnitsPerPixel = unitsPerPixel;
        TextLayout.Wrap(text, width, AdvanceOfRune, lineBuffer);
        lines = [.. lineBuffer];
        layouts[key] = lines;
        return lines;
    }

    private float AdvanceOfRune(Rune rune) => Advance(layoutFont, Raylib.GetGlyphIndex(layoutFont, rune.Value)) * layoutUnitsPerPixel;

    private readonly record struct LayoutKey(string Text, float Width, float FontSize, int FontPixels, uint FontTexture);
}
