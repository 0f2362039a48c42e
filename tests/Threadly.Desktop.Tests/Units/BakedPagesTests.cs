/*
 * Checks both ends of the picture files: the baked index and pages that the program loads, and the
 * PNG frames it writes. Some tests read the index through Shipped, from the folder beside the test
 * program, so they need a finished bake there. Others write small index files by hand into a
 * temporary folder to see them refused. The last two send known pixels through an encoder and
 * compare what a separate decoder returns.
 */
using Raylib_cs;
using SkiaSharp;
using Threadly.Desktop.Capture;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Tests.Units;

/// <summary>The baked pages as the program reads them, and captured frames written as PNG; no window needed.</summary>
public sealed class BakedPagesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-pages-").FullName;

    private static BakedIndex Shipped() => BakedIndex.Read(Path.Combine(AppContext.BaseDirectory, BakedIndex.FolderName));

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1440)]
    [InlineData(2880, 1800)]
    [InlineData(3840, 2160)]
    public void Every_window_draws_from_a_scale_at_or_a_little_above_its_own(int width, int height)
    {
        var index = Shipped();
        var view = new CanvasView(width, height).Scale;

        var baked = index.Scales[index.ScaleFor(view)].Scale;

        // Baked pages may be shrunk a little but hardly enlarged: a scale of 1 may serve views
        // from 0.8 to about 1.001, the last bit being room for rounding.
        Assert.InRange(baked / view, 0.999f, 1.25f);
    }

    [Fact]
    public void Every_name_the_build_baked_has_its_place_on_a_page_at_every_scale()
    {
        var index = Shipped();
        var resources = new BakedResources(index, new Log());

        for (var s = 0; s < index.Scales.Count; s++)
        {
            // The pages are matched to names through the ids that resources hands out, so both
            // must come from the same index.
            var pages = index.ReadPages(s, resources.IdOf);
            Assert.All(pages.Places, place => Assert.True(place.Exists));
            Assert.All(pages.Pages, page => Assert.True(File.Exists(page.Path), page.Path));
        }

        Assert.True(resources.ResolvePicture("Characters/0") >= 0);
    }

    [Theory]
    [InlineData("")]
    [InlineData("threadly-pictures\t2\nscale\t1\ts100\n")]
    [InlineData("threadly-pictures\t1\n")]
    [InlineData("threadly-pictures\t1\nscale\t1\ts100\npicture\tUI/Dialog\t-3\t10\n")]
    [InlineData("threadly-pictures\t1\nscale\tone\ts100\n")]
    public void A_damaged_or_missing_index_stops_the_start_with_a_reason(string text)
    {
        // The empty case writes no file at all and so stands for a missing index. The others each
        // spoil one thing: the header's number, the absent scale line, a negative width, or a
        // scale that is not a number.
        if (text.Length > 0)
        {
            File.WriteAllText(Path.Combine(folder, "pictures.tsv"), text);
        }

        var e = Assert.Throws<InvalidDataException>(() => BakedIndex.Read(folder));

        Assert.Contains(folder, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_page_names_only_files_in_its_own_folder()
    {
        File.WriteAllText(Path.Combine(folder, "pictures.tsv"), "threadly-pictures\t1\nscale\t1\ts100\n");
        Directory.CreateDirectory(Path.Combine(folder, "s100"));
        // The page's name climbs two folders up, out of s100 and out of the index's own folder,
        // and must be refused.
        File.WriteAllText(Path.Combine(folder, "s100", "pages.tsv"), "threadly-pages\t1\t1\npage\t../../secret.qoi\t4\t4\n");

        Assert.Throws<InvalidDataException>(() => BakedIndex.Read(folder).ReadPages(0, (_, _) => -1));
    }

    [Fact]
    public unsafe void A_baked_page_reads_back_as_the_very_pixels_baked()
    {
        var random = new Random(5);
        var pixels = new byte[37 * 23 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Runs, small steps and jumps, premultiplied (no colour above its alpha).
            var a = (byte)(i % 97 < 30 ? 255 : random.Next(256));
            pixels[i + 3] = a;
            for (var c = 0; c < 3; c++)
            {
                // Where the offset leaves less than 5 when divided by 13, the channel repeats the
                // pixel before, as at offset 16, which copies from 12. The i > 4 test keeps that
                // index from going below zero. Otherwise the value runs from 0 to a, as Next
                // leaves out its upper bound.
                pixels[i + c] = i % 13 < 5 && i > 4 ? pixels[i - 4 + c] : (byte)random.Next(a + 1);
            }
        }

        var image = Raylib.LoadImageFromMemory(".qoi", Baker.Qoi.Encode(pixels, 37, 23));
        try
        {
            Assert.Equal((37, 23, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            // QOI is lossless, so every byte must match. The pixels are in Raylib's own memory and
            // have to be read before UnloadImage frees them.
            Assert.Equal(pixels, new ReadOnlySpan<byte>(image.Data, pixels.Length).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_captured_frame_is_written_as_a_png_of_the_same_pixels()
    {
        var pixels = new byte[3 * 2 * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The 18 values run from 0 to 238 without wrapping and are all different, so a swapped
            // channel, column or row would show.
            pixels[i] = (byte)(i * 14);
        }

        // The frames folder does not exist yet, so Write has to create it.
        var path = Path.Combine(folder, "frames", "frame.png");
        PngFile.Write(path, new RgbImage(3, 2, pixels));

        using var decoded = SKBitmap.Decode(path);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var c = decoded.GetPixel(x, y);
                // Three bytes a pixel, row by row: x 2, y 1 starts at 15 and holds 210, 224, 238.
                // The frame has no alpha, so the PNG must read as opaque.
                var at = ((y * 3) + x) * 3;
                Assert.Equal((pixels[at], pixels[at + 1], pixels[at + 2], (byte)255), (c.Red, c.Green, c.Blue, c.Alpha));
            }
        }
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
