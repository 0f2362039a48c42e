using System.Numerics;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Rendering;

namespace Threadly.Desktop.Tests.Units;

/// <summary>Where laid-out text puts its glyphs, over a made-up atlas (no window, no raylib).</summary>
public sealed class TextMeshTests
{
    // A 10-pixel font of 10-pixel squares in a row of a 100 x 10 atlas, no padding: at font size 10 a pixel is a unit.
    private static readonly FontAtlas Atlas = new(
        10,
        0,
        [
            new GlyphBox('a', 0, 0, 10, 0, 0, 10, 10),
            new GlyphBox('b', 0, 0, 10, 10, 0, 10, 10),
            new GlyphBox('?', 0, 0, 10, 20, 0, 10, 10),
            new GlyphBox(' ', 0, 0, 5, 30, 0, 0, 0),
        ],
        100,
        10);

    private static List<GlyphQuad> Place(string text, Vector2 box, TextAlign align)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, box.X, rune => Atlas.Advance(rune.Value), lines);
        return TextMesh.Place(text, lines, Atlas, 10f, box, align);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 32.5f)]
    [InlineData(TextAlign.Right, 65f)]
    public void A_line_starts_where_its_alignment_puts_it_and_the_block_sits_in_the_middle_of_the_box(TextAlign align, float left)
    {
        var quads = Place("ab a", new Vector2(100, 40), align);

        // Three glyphs (the space has none but moves the pen): 10 + 10 + 5 + 10 units wide.
        Assert.Equal([left, left + 10, left + 25], quads.Select(q => q.Left));
        Assert.Equal(left + 35, quads[^1].Right);

        // One line 12.5 tall in a box of 40 starts 13.75 below its top; the glyphs, as tall as the font, 1.25 lower.
        Assert.All(quads, q => Assert.Equal((25f, 15f), (q.Top, q.Bottom)));
    }

    [Fact]
    public void Lines_go_down_by_the_line_height_and_a_character_the_font_lacks_draws_its_question_mark()
    {
        var quads = Place("ab\nzé", new Vector2(100, 0), TextAlign.Left);

        Assert.Equal(4, quads.Count);
        Assert.Equal(10f * CanvasRenderer.LineHeight, quads[0].Top - quads[2].Top);
        Assert.All(quads.Skip(2), q =>
        {
            Assert.Equal(0.2f, q.U0, 0.0001f);
            Assert.Equal(0.3f, q.U1, 0.0001f);
        });
        Assert.Equal(0.1f, quads[1].U0, 0.0001f);
        Assert.Equal(0.2f, quads[1].U1, 0.0001f);
    }
}
