using System.Numerics;
using System.Text;
using Raylib_cs;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Rendering;

/// <summary>One glyph of laid-out text: its rectangle in the text's plane (y up) and its place in the atlas (0 to 1).</summary>
internal readonly record struct GlyphQuad(float Left, float Top, float Right, float Bottom, float U0, float V0, float U1, float V1);

/// <summary>
/// A text laid out once, its glyph quads kept in a vertex buffer of their own until the text changes. Each
/// frame draws it with one call: the text's transform and tint go to the shader, so a text that moves, turns,
/// fades or changes colour uploads nothing. Main thread only (the buffers are GL's).
/// </summary>
internal sealed class TextMesh
{
    private Mesh mesh;
    private Raylib_cs.Material material;

    private TextMesh(int glyphs) => GlyphCount = glyphs;

    public int GlyphCount { get; }

    /// <summary>The frame that last drew it, for unloading the ones no longer shown.</summary>
    public long LastUsed { get; set; }

    /// <summary>
    /// Where each glyph of the laid-out <paramref name="lines"/> goes in a box of <paramref name="size"/> whose lower-left
    /// corner is the origin: the block centred vertically, each line placed by <paramref name="align"/>. Spaces and
    /// glyphs with nothing to draw get no quad.
    /// </summary>
    public static List<GlyphQuad> Place(string text, IReadOnlyList<TextLine> lines, FontAtlas atlas, float fontSize, Vector2 size, TextAlign align)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(atlas);
        var quads = new List<GlyphQuad>(text.Length);
        var unitsPerPixel = fontSize / atlas.PixelSize;
        var lineHeight = fontSize * CanvasRenderer.LineHeight;
        var top = size.Y - (MathF.Max(0f, size.Y - (lines.Count * lineHeight)) * 0.5f);
        var padding = atlas.Padding;
        var texelU = 1f / atlas.TextureWidth;
        var texelV = 1f / atlas.TextureHeight;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => size.X - line.Width,
                _ => (size.X - line.Width) * 0.5f,
            };

            // The font's glyph offsets are measured down from the top of a line one font size tall.
            var lineTop = top - (li * lineHeight) - ((lineHeight - fontSize) * 0.5f);
            var rest = text.AsSpan(line.Start, line.Length);
            while (!rest.IsEmpty)
            {
                Rune.DecodeFromUtf16(rest, out var rune, out var used);
                rest = rest[used..];
                ref readonly var glyph = ref atlas.Glyph(rune.Value);
                if (rune.Value != ' ' && glyph.Width > 0)
                {
                    var left = x + ((glyph.OffsetX - padding) * unitsPerPixel);
                    var glyphTop = lineTop - ((glyph.OffsetY - padding) * unitsPerPixel);
                    quads.Add(new GlyphQuad(
                        left,
                        glyphTop,
                        left + ((glyph.Width + (2 * padding)) * unitsPerPixel),
                        glyphTop - ((glyph.Height + (2 * padding)) * unitsPerPixel),
                        (glyph.X - padding) * texelU,
                        (glyph.Y - padding) * texelV,
                        (glyph.X + glyph.Width + padding) * texelU,
                        (glyph.Y + glyph.Height + padding) * texelV));
                }

                x += atlas.Advance(rune.Value) * unitsPerPixel;
            }
        }

        return quads;
    }

    /// <summary>Puts the quads into a vertex buffer (two triangles a glyph) drawn with the atlas's texture.</summary>
    public static unsafe TextMesh Upload(List<GlyphQuad> quads, FontAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(quads);
        ArgumentNullException.ThrowIfNull(atlas);
        var text = new TextMesh(quads.Count);
        if (quads.Count == 0)
        {
            return text;
        }

        var vertices = quads.Count * 6;
        var mesh = new Mesh(vertices, quads.Count * 2)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
        };
        var at = 0;
        foreach (var q in quads)
        {
            // Two triangles: top left, bottom left, bottom right; top left, bottom right, top right.
            Corner(mesh, at++, q.Left, q.Top, q.U0, q.V0);
            Corner(mesh, at++, q.Left, q.Bottom, q.U0, q.V1);
            Corner(mesh, at++, q.Right, q.Bottom, q.U1, q.V1);
            Corner(mesh, at++, q.Left, q.Top, q.U0, q.V0);
            Corner(mesh, at++, q.Right, q.Bottom, q.U1, q.V1);
            Corner(mesh, at++, q.Right, q.Top, q.U1, q.V0);
        }

        Raylib.UploadMesh(ref mesh, false);

        // Drawn from the GPU's copy only: the memory here goes at once.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.TexCoords = null;
        text.mesh = mesh;
        text.material = Raylib.LoadMaterialDefault();
        text.material.Maps[(int)MaterialMapIndex.Albedo].Texture = atlas.Texture;
        return text;
    }

    private static unsafe void Corner(Mesh mesh, int index, float x, float y, float u, float v)
    {
        // In front of nothing: 2D drawing clips depth to the range 0 to -1.
        mesh.Vertices[(index * 3) + 0] = x;
        mesh.Vertices[(index * 3) + 1] = y;
        mesh.Vertices[(index * 3) + 2] = -0.5f;
        mesh.TexCoords[(index * 2) + 0] = u;
        mesh.TexCoords[(index * 2) + 1] = v;
    }

    /// <summary>
    /// Draws the text with <paramref name="toWindow"/> taking its plane to window pixels, tinted by the premultiplied
    /// colour. Call with raylib's batch already handed to GL, so that the text lands over what came before it.
    /// </summary>
    public unsafe void Draw(in Matrix3x2 toWindow, Raylib_cs.Color premultiplied)
    {
        if (GlyphCount == 0)
        {
            return;
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Color = premultiplied;

        // raylib's matrices are laid out the other way round: a point's x comes from the first row.
        var m = toWindow;
        var transform = new Matrix4x4(
            m.M11, m.M21, 0f, m.M31,
            m.M12, m.M22, 0f, m.M32,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
        Raylib.DrawMesh(mesh, material, transform);
    }

    /// <summary>Frees the vertex buffer and the material's own memory (not the atlas's texture, which the font cache owns).</summary>
    public unsafe void Unload()
    {
        if (GlyphCount == 0 || mesh.VaoId == 0)
        {
            return;
        }

        Raylib.UnloadMesh(mesh);
        Raylib.MemFree(material.Maps);
        mesh = default;
        material = default;
    }
}
