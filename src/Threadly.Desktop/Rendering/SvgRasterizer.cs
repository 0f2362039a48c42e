using SkiaSharp;
using Svg;
using Svg.Skia;

namespace Threadly.Desktop.Rendering;

/// <summary>
/// Renders SVG sources into premultiplied RGBA bitmaps. Safe to use from several threads at once:
/// every call parses its own document.
/// </summary>
internal static class SvgRasterizer
{
    /// <summary>Bumped whenever rendering changes in a way that makes cached bitmaps stale.</summary>
    public const string Version = "svg-1";

    /// <summary>Pictures with more pixels than this are drawn in bands of rows at once, one band a thread.</summary>
    public const int BandedAbove = 512 * 512;

    /// <summary>Band heights are a multiple of this, so that every band starts on the same row of any dither pattern.</summary>
    private const int BandRowStep = 16;

    /// <summary>A bitmap of <paramref name="width"/> × <paramref name="height"/> pixels, the drawing stretched over all of it.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an SVG drawing.</exception>
    public static SKBitmap Render(byte[] svg, int width, int height)
    {
        using var drawing = Load(svg);
        var picture = PictureOf(drawing);
        var bitmap = NewBitmap(width, height);
        try
        {
            var target = new SKRect(0, 0, width, height);
            var bands = BandsFor(width, height);
            if (bands == 1)
            {
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Transparent);
                Draw(canvas, picture, target);
                return bitmap;
            }

            // A large picture is most of the wait for a screen, and raster drawing uses one core a canvas:
            // each band gets a canvas over its own rows of the bitmap, shifted by whole rows, so the pixels
            // come out exactly as one canvas would draw them.
            var rows = (((height + bands - 1) / bands) + BandRowStep - 1) / BandRowStep * BandRowStep;
            var pixels = bitmap.GetPixels();
            var rowBytes = bitmap.RowBytes;
            Parallel.For(0, (height + rows - 1) / rows, band =>
            {
                var top = band * rows;
                var info = new SKImageInfo(width, Math.Min(rows, height - top), SKColorType.Rgba8888, SKAlphaType.Premul);
                using var rowsOfBand = new SKBitmap();
                rowsOfBand.InstallPixels(info, pixels + (top * rowBytes), rowBytes);
                using var canvas = new SKCanvas(rowsOfBand);
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(0, -top);
                Draw(canvas, picture, target);
            });
            return bitmap;
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    /// <summary>How many bands a picture of that size is drawn in: 1 up to <see cref="BandedAbove"/> pixels, then one per 128 K pixels, at most one per core.</summary>
    internal static int BandsFor(int width, int height)
    {
        var pixels = (long)width * height;
        if (pixels <= BandedAbove || height < 2 * BandRowStep)
        {
            return 1;
        }

        var wanted = (int)Math.Min(int.MaxValue, (pixels + (BandedAbove / 2) - 1) / (BandedAbove / 2));
        return Math.Clamp(wanted, 2, Math.Max(2, Math.Min(Environment.ProcessorCount, height / BandRowStep)));
    }

    /// <summary>Draws the SVG stretched over <paramref name="target"/> on the canvas.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an SVG drawing.</exception>
    public static void DrawInto(SKCanvas canvas, byte[] svg, SKRect target)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        using var drawing = Load(svg);
        Draw(canvas, PictureOf(drawing), target);
    }

    private static SKPicture PictureOf(SKSvg drawing)
    {
        var picture = drawing.Picture ?? throw new InvalidDataException("the drawing has nothing to draw");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException("the drawing has no size");
        }

        return picture;
    }

    private static void Draw(SKCanvas canvas, SKPicture picture, SKRect target)
    {
        var bounds = picture.CullRect;
        canvas.Save();
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / bounds.Width, target.Height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>
    /// Parses and renders a small drawing, so that the first real picture does not pay for loading the code:
    /// about a tenth of a second, most of it setting up the parser and the converter to Skia. Those two are
    /// independent, so a drawing built in code goes through the converter on another thread meanwhile.
    /// </summary>
    public static void WarmUp()
    {
        _ = Task.Run(WarmUpConversion);
        var sample = """
            <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
              <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fde7d3"/><stop offset="1" stop-color="#f9d8bf"/></linearGradient>
              <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>
              <g transform="translate(1 1) rotate(5) scale(0.9)" opacity="0.9">
                <rect x="0" y="0" width="14" height="14" rx="3" fill="url(#g)" stroke="#c08a60" stroke-width="1"/>
                <circle cx="8" cy="8" r="4" fill="url(#r)" opacity="0.5"/><ellipse cx="8" cy="5" rx="3" ry="1" fill="#fff"/>
                <path d="M2 2 L6 2 Q8 4 6 6 C5 7 3 7 2 6 Z" fill="#8fd3f4" fill-opacity="0.6"/>
                <polygon points="1,1 3,1 2,3" fill="#e9b98a"/><line x1="0" y1="0" x2="4" y2="4" stroke="#333"/>
              </g>
            </svg>
            """u8.ToArray();
        try
        {
            using var bitmap = Render(sample, 16, 16);
        }
        catch (InvalidDataException)
        {
            // Only a head start; the real pictures report their own problems.
        }
    }

    private static void WarmUpConversion()
    {
        var document = new SvgDocument { Width = 4, Height = 4, ViewBox = new SvgViewBox(0, 0, 4, 4) };
        document.Children.Add(new SvgRectangle { Width = 2, Height = 2, Fill = new SvgColourServer(System.Drawing.Color.Coral) });
        using var drawing = new SKSvg();
        drawing.FromSvgDocument(document);
        if (drawing.Picture is { } picture)
        {
            using var bitmap = NewBitmap(4, 4);
            using var canvas = new SKCanvas(bitmap);
            canvas.DrawPicture(picture);
        }
    }

    private static SKSvg Load(byte[] svg)
    {
        SvgDocument document;
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            document = SvgDocument.Open<SvgDocument>(stream);
        }
        catch (Exception e) when (e is System.Xml.XmlException or SvgException or ArgumentException or InvalidOperationException)
        {
            throw new InvalidDataException(e.Message, e);
        }

        MoveOpacityIntoPaint(document);
        var drawing = new SKSvg();
        drawing.FromSvgDocument(document);
        return drawing;
    }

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
