using SkiaSharp;
using Threadly.Baker;

namespace Threadly.Desktop.Tests.Window;

/// <summary>
/// What the program draws from its baked pages, held against the same drawing rendered straight from its SVG at
/// the very same place and size, at the window sizes families have: a window that draws from a larger baked scale
/// shrinks the page, and that must neither shift, blur nor change the picture.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BakedPicturesTests(DisplayServer display, Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A character, a swatch, the pressing cloth, a catalogue item and a button.</summary>
    private static readonly string[] Pictures = ["Characters/0", "UI/Swatch", "Cloth/SheetCreased", "Shirts/2", "Buttons/Play"];

    /// <summary>The most a channel may differ on average over a picture, out of 255 (looked at side by side: none can be told apart).</summary>
    private const double MeanDifference = 2.0;

    /// <summary>The least share of the straight render's edge contrast the baked picture keeps: below it, a blur shows.</summary>
    private const double Sharpness = 0.9;

    private static readonly SKColor Backdrop = new(246, 234, 220);

    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3840, 2160)]
    public void A_baked_picture_looks_as_its_drawing_rendered_straight_at_that_size(int width, int height)
    {
        var problems = new List<string>();
        foreach (var picture in Pictures)
        {
            using var shot = Shoot(picture, width, height);

            var (expected, area) = Straight(picture, width, height);
            using (expected)
            {
                var (mean, sharpness) = Compare(shot, expected, area);
                if (Environment.GetEnvironmentVariable("THREADLY_KEEP_SHOTS") is { Length: > 0 } keep)
                {
                    var name = $"{picture.Replace('/', '-')}-{width}x{height}";
                    KeepSideBySide(Path.Combine(keep, name + ".png"), shot, expected, area);
                }

                output.WriteLine($"{picture} at {width}x{height}: mean difference {mean:0.00}/255, sharpness {sharpness:0.000}");
                if (mean > MeanDifference || sharpness < Sharpness)
                {
                    problems.Add($"{picture}: mean difference {mean:0.00}/255, sharpness {sharpness:0.000} of the straight render");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The area of both, baked on the left and straight on the right, three times enlarged, to look at.</summary>
    private static void KeepSideBySide(string path, SKBitmap shot, SKBitmap expected, SKRectI area)
    {
        const int Zoom = 3;
        var crop = SKRectI.Create(area.Left, area.Top, Math.Min(area.Width, 400), Math.Min(area.Height, 400));
        using var both = new SKBitmap(crop.Width * Zoom * 2, crop.Height * Zoom);
        using (var canvas = new SKCanvas(both))
        {
            var sampling = new SKSamplingOptions(SKFilterMode.Nearest);
            using var left = SKImage.FromBitmap(shot);
            using var right = SKImage.FromBitmap(expected);
            canvas.DrawImage(left, crop, SKRect.Create(0, 0, crop.Width * Zoom, crop.Height * Zoom), sampling);
            canvas.DrawImage(right, crop, SKRect.Create(crop.Width * Zoom, 0, crop.Width * Zoom, crop.Height * Zoom), sampling);
        }

        using var png = both.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, png.ToArray());
    }

    /// <summary>The program's window showing the picture alone.</summary>
    private SKBitmap Shoot(string picture, int width, int height)
    {
        using var run = new ProgramRun().Run(Display, "--show", picture, "--windowed", $"{width}x{height}", "--frames", "3", "--screenshot", "shot.png", "--mute");
        Assert.True(run.ExitCode == 0, run.Output);
        var shot = SKBitmap.Decode(run.PathIn("shot.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// The window as it would look with the drawing rendered straight from its SVG, centred at its natural size
    /// times the window's scale; where the window's scale is a baked one, on whole pixels, as the program puts it.
    /// </summary>
    private static (SKBitmap Image, SKRectI Area) Straight(string picture, int width, int height)
    {
        var path = Path.Combine(Assets, "Pictures", picture + ".svg");
        Assert.True(Threadly.Engine.Resources.SvgSize.TryRead(path, out var natural));
        var scale = MathF.Min(width / 1920f, height / 1080f);
        var size = new SKSize(natural.X * scale, natural.Y * scale);
        var at = new SKPoint((width - size.Width) / 2f, (height - size.Height) / 2f);
        var index = Rendering.BakedIndex.Read(Path.Combine(AppContext.BaseDirectory, Rendering.BakedIndex.FolderName));
        var baked = index.Scales[index.ScaleFor(scale)].Scale;
        var bakedSize = new SKSize(MathF.Round(natural.X * baked), MathF.Round(natural.Y * baked));
        if (MathF.Abs(bakedSize.Width - size.Width) <= 0.5f && MathF.Abs(bakedSize.Height - size.Height) <= 0.5f)
        {
            (size, at) = (bakedSize, new SKPoint(MathF.Round(at.X), MathF.Round(at.Y)));
        }

        using var drawing = SvgDrawing.Parse(File.ReadAllBytes(path));
        var image = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(image))
        {
            canvas.Clear(Backdrop);
            drawing.DrawInto(canvas, SKRect.Create(at, size));
        }

        var area = SKRectI.Intersect(SKRectI.Round(SKRect.Create(at, size)), new SKRectI(0, 0, width, height));
        return (image, area);
    }

    /// <summary>The mean difference of the colour channels over the area, and how much of the straight render's edge contrast the shot has.</summary>
    private static (double Mean, double Sharpness) Compare(SKBitmap shot, SKBitmap expected, SKRectI area)
    {
        double difference = 0, shotEdges = 0, expectedEdges = 0;
        long samples = 0;
        for (var y = area.Top + 1; y < area.Bottom - 1; y++)
        {
            for (var x = area.Left + 1; x < area.Right - 1; x++)
            {
                var a = shot.GetPixel(x, y);
                var b = expected.GetPixel(x, y);
                difference += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                samples += 3;
                shotEdges += Edge(shot, x, y);
                expectedEdges += Edge(expected, x, y);
            }
        }

        return (difference / Math.Max(1, samples), expectedEdges == 0 ? 1 : shotEdges / expectedEdges);
    }

    private static double Edge(SKBitmap image, int x, int y)
    {
        static int Luma(SKColor c) => (c.Red * 3) + (c.Green * 6) + c.Blue;
        var centre = Luma(image.GetPixel(x, y));
        return Math.Abs(centre - Luma(image.GetPixel(x + 1, y))) + Math.Abs(centre - Luma(image.GetPixel(x, y + 1)));
    }

    private static string Assets
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                if (Directory.Exists(Path.Combine(folder.FullName, "assets", "Pictures")))
                {
                    return Path.Combine(folder.FullName, "assets");
                }
            }

            throw new DirectoryNotFoundException("the drawings' assets folder is not above the tests");
        }
    }
}
