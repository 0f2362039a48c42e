using System.Numerics;
using System.Text;
using Raylib_cs;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Rendering;

internal sealed partial class CanvasRenderer
{
    /// <summary>Line spacing as a multiple of the font size.</summary>
    public const float LineHeight = 1.25f;

    /// <summary>Laid-out texts no frame has drawn for this many frames (5 s at 60 fps) are unloaded.</summary>
    public const int TextUnusedFrames = 300;

    private const int MaxTextMeshes = 256;

    private readonly Dictionary<TextKey, TextMesh> texts = [];
    private readonly List<TextLine> lineBuffer = [];
    private readonly List<TextKey> unusedTexts = [];
    private long textFrame;
    private FontAtlas? layoutFont;
    private float layoutUnitsPerPixel;
    private Func<Rune, float>? advanceOfRune;

    /// <summary>Framebuffer pixels to a window unit in the frame being drawn (see <see cref="CanvasView.Density"/>).</summary>
    private float pixelDensity = 1f;

    /// <summary>
    /// Text is laid out in the command's own plane (the font size in its units), so it turns and scales with
    /// its object. Each text is laid out once per font, box and alignment, its glyph quads kept in a buffer of
    /// their own (see <see cref="TextMesh"/>), and drawn with one call a frame.
    /// </summary>
    private void DrawText(in DrawCommand command, in Matrix3x2 m)
    {
        if (string.IsNullOrEmpty(command.Text) || command.FontSize <= 0f)
        {
            return;
        }

        // How tall the text comes out on screen: the length of the plane's y axis in framebuffer pixels.
        var pixelSize = command.FontSize * new Vector2(m.M21, m.M22).Length() * pixelDensity;
        if (pixelSize < 2f || !fonts.TryGet(pixelSize, out var font))
        {
            return;
        }

        var key = new TextKey(command.Text, command.Size, command.FontSize, command.Align, font);
        if (!texts.TryGetValue(key, out var mesh))
        {
            mesh = Lay(command.Text, command.Size, command.FontSize, command.Align, font);
            texts[key] = mesh;
        }

        mesh.LastUsed = textFrame;
        if (mesh.GlyphCount == 0)
        {
            return;
        }

        // The quads queued so far go to GL first, so that the text lands over them.
        Rlgl.DrawRenderBatchActive();
        mesh.Draw(Matrix3x2.CreateTranslation(command.Origin) * m, Premultiply(command.Color));
    }

    private TextMesh Lay(string text, Vector2 size, float fontSize, TextAlign align, FontAtlas font)
    {
        if (texts.Count >= MaxTextMeshes)
        {
            UnloadTexts(all: true);
        }

        layoutFont = font;
        layoutUnitsPerPixel = fontSize / font.PixelSize;
        advanceOfRune ??= rune => layoutFont!.Advance(rune.Value) * layoutUnitsPerPixel;
        TextLayout.Wrap(text, size.X, advanceOfRune, lineBuffer);
        return TextMesh.Upload(TextMesh.Place(text, lineBuffer, font, fontSize, size, align), font);
    }

    /// <summary>Counts a frame; every second, unloads the texts no frame has drawn for <see cref="TextUnusedFrames"/> frames.</summary>
    private void BeginTextFrame()
    {
        textFrame++;
        if (textFrame % 60 == 0)
        {
            UnloadTexts(all: false);
        }
    }

    private void UnloadTexts(bool all)
    {
        unusedTexts.Clear();
        foreach (var (key, mesh) in texts)
        {
            if (all || textFrame - mesh.LastUsed > TextUnusedFrames || !key.Font.IsUploaded)
            {
                unusedTexts.Add(key);
            }
        }

        foreach (var key in unusedTexts)
        {
            texts[key].Unload();
            texts.Remove(key);
        }
    }

    /// <summary>A text's layout depends on these and nothing else; the font stands for its size and texture.</summary>
    private readonly record struct TextKey(string Text, Vector2 Size, float FontSize, TextAlign Align, FontAtlas Font);
}
