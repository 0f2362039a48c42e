/*
 * Checks how SVG text becomes pixels, above all where opacity ends up. Drawing wraps a body in a
 * 40 by 20 svg element, which most tests parse with SvgDrawing. One test looks at the document
 * tree instead, to see which shapes had their opacity moved.
 */
using System.Text;
using SkiaSharp;

namespace Threadly.Baker.Tests;

public sealed class SvgDrawingTests
{
    private static byte[] Drawing(string body) => Encoding.UTF8.GetBytes(
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">{body}</svg>""");

    /// <summary>
    /// Each row gives the body, then the expected red and alpha. Premultiplied full red equals its
    /// alpha: 0.5 gives about 128, and 0.5 inside 0.5 gives about 64.
    /// </summary>
    public static TheoryData<string, byte, byte> Opacities => new()
    {
        // Folded into the fill's own opacity: the same pixels, without a layer.
        { """<rect x="0" y="0" width="40" height="20" fill="#ff0000" opacity="0.5"/>""", 128, 128 },
        { """<g fill-opacity="0.5"><rect width="40" height="20" fill="#ff0000" opacity="0.5"/></g>""", 64, 64 },

        // Fill and stroke together keep their layer, and still look right.
        { """<rect x="4" y="4" width="32" height="12" fill="#ff0000" stroke="#ff0000" stroke-width="8" opacity="0.5"/>""", 128, 128 },
    };

    [Theory]
    [MemberData(nameof(Opacities))]
    public void Opacity_comes_out_in_premultiplied_pixels(string body, byte red, byte alpha)
    {
        using var drawing = SvgDrawing.Parse(Drawing(body));
        using var bitmap = drawing.Render(80, 40);

        Assert.Equal((80, 40, SKAlphaType.Premul, SKColorType.Rgba8888), (bitmap.Width, bitmap.Height, bitmap.AlphaType, bitmap.ColorType));
        // Four bytes at row 20, column 40 of the 80 by 40 bitmap: its middle, or point (20, 10) in
        // the drawing's units.
        var pixel = bitmap.GetPixelSpan().Slice(((20 * 80) + 40) * 4, 4);
        Assert.InRange(pixel[3], alpha - 2, alpha + 2);
        Assert.InRange(pixel[0], red - 2, red + 2);
        Assert.Equal(0, pixel[1]);
    }

    [Fact]
    public void A_shape_with_only_a_stroke_takes_the_opacity_into_its_stroke()
    {
        var document = Svg.SvgDocument.FromSvg<Svg.SvgDocument>(Encoding.UTF8.GetString(Drawing(
            """<line x1="0" y1="10" x2="40" y2="10" stroke="#000" opacity="0.4"/><circle cx="5" cy="5" r="4" fill="#000" stroke="#fff" opacity="0.4"/>""")));

        var moved = SvgDrawing.MoveOpacityIntoPaint(document);

        // Only the line counts. The circle's stroke lies partly over its fill, so fading the two
        // separately would let the fill show through.
        Assert.Equal(1, moved);
        var line = document.Descendants().OfType<Svg.SvgLine>().Single();
        Assert.Equal((1f, 0.4f), (line.Opacity, line.StrokeOpacity));
        Assert.Equal(0.4f, document.Descendants().OfType<Svg.SvgCircle>().Single().Opacity);
    }

    [Theory]
    [InlineData("<svg")]
    [InlineData("not a drawing")]
    public void Something_that_is_not_a_drawing_is_reported_as_bad_data(string text)
    {
        // Both broken XML and plain text must surface as InvalidDataException, the type a failed
        // bake also reports.
        Assert.Throws<InvalidDataException>(() => SvgDrawing.Parse(Encoding.UTF8.GetBytes(text)));
    }
}
