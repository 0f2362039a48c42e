using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Threadly.Baker;

/// <summary>
/// One SVG source parsed once and drawn at any pixel size into premultiplied RGBA bitmaps. Drawing from several
/// threads at once is safe: Skia plays a recorded picture without changing it.
/// </summary>
internal sealed class SvgDrawing : IDisposable
{
    private readonly SKSvg svg;
    private readonly SKPicture picture;

    private SvgDrawing(SKSvg svg, SKPicture picture)
    {
        this.svg = svg;
        this.picture = picture;
    }

    /// <exception cref="InvalidDataException">The bytes are not an SVG drawing, or it draws nothing.</exception>
    public static SvgDrawing Parse(byte[] bytes)
    {
        SvgDocument document;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            document = SvgDocument.Open<SvgDocument>(stream);
        }
        catch (Exception e) when (e is System.Xml.XmlException or SvgException or ArgumentException or InvalidOperationException)
        {
            throw new InvalidDataException(e.Message, e);
        }

        MoveOpacityIntoPaint(document);
        var svg = new SKSvg();
        svg.FromSvgDocument(document);
        var picture = svg.Picture;
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            svg.Dispose();
            throw new InvalidDataException("the drawing has nothing to draw");
        }

        return new SvgDrawing(svg, picture);
    }

    /// <summary>A bitmap of <paramref name="width"/> × <paramref name="height"/> pixels, the drawing stretched over all of it.</summary>
    public SKBitmap Render(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    /// <summary>Draws the drawing stretched over <paramref name="target"/> on the canvas, as vectors.</summary>
    public void DrawInto(SKCanvas canvas, SKRect target)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var bounds = picture.CullRect;
        canvas.Save();
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / bounds.Width, target.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    public void Dispose() => svg.Dispose();

    /// <summary>
    /// An <c>opacity</c> on a single shape makes the renderer composite it through a layer the size of the
    /// whole picture, which costs ten times the drawing itself on a large background. A shape with only a fill
    /// (or only a stroke) looks exactly the same with the opacity folded into that paint's own opacity.
    /// Shapes with both keep their layer: there the stroke covers part of the fill, which a layer gets right.
    /// </summary>
    internal static int MoveOpacityIntoPaint(SvgElement element)
    {
        var moved = 0;
        foreach (var child in element.Children)
        {
            moved += MoveOpacityIntoPaint(child);
        }

        if (element is not (SvgPath or SvgCircle or SvgEllipse or SvgRectangle or SvgPolygon or SvgLine)
            || element is not SvgVisualElement shape || !(shape.Opacity < 1f))
        {
            return moved;
        }

        var stroked = IsPainted(shape.Stroke);
        var filled = IsPainted(shape.Fill) && element is not SvgLine;
        if (filled && stroked)
        {
            return moved;
        }

        if (stroked)
        {
            shape.StrokeOpacity *= shape.Opacity;
        }
        else
        {
            shape.FillOpacity *= shape.Opacity;
        }

        shape.Opacity = 1f;
        return moved + 1;
    }

    private static bool IsPainted(SvgPaintServer? paint) => paint is not null && paint != SvgPaintServer.None;
}
