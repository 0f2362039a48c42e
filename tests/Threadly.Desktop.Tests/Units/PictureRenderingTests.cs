/*
 * Checks the way from SVG source to pixels, the disk cache of rendered pictures, and the writing
 * of captured frames as PNG. Drawing makes small SVG documents, SvgRasterizer turns them into
 * bitmaps, and RenderCache stores those under a key made from name and source together with the
 * size. Cache writes are queued, so tests call Flush before they read or inspect files. The cache
 * tests also damage, age and replace files on disk to see what is still accepted.
 */
using System.Text;
using SkiaSharp;
using Threadly.Desktop.Capture;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Tests.Units;

/// <summary>SVG to pixels, the rendered-picture cache and PNG frames; no window needed.</summary>
public sealed class PictureRenderingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threadly-render-").FullName;

    /// <summary>
    /// The drawing is 40x20 units, so a render at 80x40 doubles it and one at 40x20 has a pixel for
    /// each unit.
    /// </summary>
    private static byte[] Drawing(string body) => Encoding.UTF8.GetBytes(
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">{body}</svg>""");

    /// <summary>
    /// Each row gives a drawing and the red and alpha expected at its middle. Red equals alpha
    /// because full red is multiplied by it: 0.5 * 255 is about 128, and 0.5 * 0.5 * 255 about 64.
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
        using var bitmap = SvgRasterizer.Render(Drawing(body), 80, 40);

        Assert.Equal((80, 40, SKAlphaType.Premul, SKColorType.Rgba8888), (bitmap.Width, bitmap.Height, bitmap.AlphaType, bitmap.ColorType));
        var pixel = Pixel(bitmap, 40, 20);
        // Two steps either way leave room for rounding while blending.
        Assert.InRange(pixel.A, alpha - 2, alpha + 2);
        Assert.InRange(pixel.R, red - 2, red + 2);
        Assert.Equal(0, pixel.G);
    }

    [Fact]
    public void A_shape_with_only_a_stroke_takes_the_opacity_into_its_stroke()
    {
        var document = Svg.SvgDocument.FromSvg<Svg.SvgDocument>(Encoding.UTF8.GetString(Drawing(
            """<line x1="0" y1="10" x2="40" y2="10" stroke="#000" opacity="0.4"/><circle cx="5" cy="5" r="4" fill="#000" stroke="#fff" opacity="0.4"/>""")));

        var moved = SvgRasterizer.MoveOpacityIntoPaint(document);

        // Only the line is changed. The circle has a fill and a stroke that overlap, so giving
        // each its own opacity would let the fill show through the inner half of the stroke; its
        // opacity has to stay on the whole shape.
        Assert.Equal(1, moved);
        var line = document.Descendants().OfType<Svg.SvgLine>().Single();
        // The opacity is moved, not copied: were it left on the shape as well, it would apply
        // twice and give 0.16.
        Assert.Equal((1f, 0.4f), (line.Opacity, line.StrokeOpacity));
        Assert.Equal(0.4f, document.Descendants().OfType<Svg.SvgCircle>().Single().Opacity);
    }

    [Fact]
    public void A_large_picture_drawn_in_bands_matches_one_canvas_but_for_the_odd_anti_aliased_edge()
    {
        // Gradients, curves and edges crossing every band boundary at an odd size, and thin stripes that
        // would show a band drawn a row off.
        var stripes = string.Concat(Enumerable.Range(0, 40).Select(i => $"""<rect x="0" y="{i * 5}" width="300" height="1" fill="#222"/>"""));
        var svg = Encoding.UTF8.GetBytes($"""
            <svg xmlns="http://www.w3.org/2000/svg" width="300" height="200" viewBox="0 0 300 200">
              <defs><linearGradient id="g" x1="0" y1="0" x2="0.3" y2="1"><stop offset="0" stop-color="#fde7d3"/><stop offset="1" stop-color="#3080ff"/></linearGradient>
              <radialGradient id="r" cx="0.5" cy="0.5" r="0.5"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#fff" stop-opacity="0"/></radialGradient></defs>
              <rect width="300" height="200" fill="url(#g)"/>
              <g opacity="0.5">{stripes}</g>
              <circle cx="150" cy="100" r="90" fill="url(#r)" opacity="0.8"/>
              <path d="M 3 197 C 80 -40 220 240 297 3" fill="none" stroke="#c0306a" stroke-width="7"/>
              <ellipse cx="70" cy="60" rx="50" ry="33" fill="#8fd3f4" transform="rotate(17 70 60)"/>
            </svg>
            """);
        const int width = 1211, height = 797;
        // Makes sure the picture really is split; with a single band the comparison would prove
        // nothing.
        Assert.InRange(SvgRasterizer.BandsFor(width, height), 2, int.MaxValue);

        // Render picks the bands itself, while DrawInto on one canvas of the full size gives the
        // picture to compare with.
        using var banded = SvgRasterizer.Render(svg, width, height);
        using var whole = SvgRasterizer.NewBitmap(width, height);
        using (var canvas = new SKCanvas(whole))
        {
            canvas.Clear(SKColors.Transparent);
            SvgRasterizer.DrawInto(canvas, svg, new SKRect(0, 0, width, height));
        }

        // Skia picks its edge rasteriser by the clip's size, so a band's anti-aliased edges may differ slightly.
        var expected = whole.Bytes;
        var got = banded.Bytes;
        var differing = 0;
        // Four bytes make a pixel, and the largest difference among its channels counts. No
        // channel may be off by more than 64, and a pixel off by more than 2 counts as differing.
        for (var i = 0; i < got.Length; i += 4)
        {
            var most = 0;
            for (var c = 0; c < 4; c++)
            {
                most = Math.Max(most, Math.Abs(got[i + c] - expected[i + c]));
            }

            Assert.True(most <= 64, $"pixel ({i / 4 % width}, {i / 4 / width}) is off by {most}");
            differing += most > 2 ? 1 : 0;
        }

        // The limit is half a percent of the pixels: 1211 * 797 / 200 = 4825.
        Assert.True(differing < width * height / 200, $"{differing} pixels differ");
    }

    [Theory]
    [InlineData(512, 512, false)]
    [InlineData(4000, 20, false)]
    [InlineData(1707, 960, true)]
    [InlineData(8192, 8192, true)]
    public void Only_pictures_above_the_threshold_are_split_and_never_into_more_bands_than_cores(int width, int height, bool split)
    {
        // 4000x20 is long but has only 80,000 pixels and stays whole, while 1707x960 has over 1.6
        // million and is split.
        var bands = SvgRasterizer.BandsFor(width, height);

        if (split)
        {
            // Two bands are accepted even on a machine with one core, hence the Math.Max.
            Assert.InRange(bands, 2, Math.Max(2, Environment.ProcessorCount));
        }
        else
        {
            Assert.Equal(1, bands);
        }
    }

    [Fact]
    public void Something_that_is_not_svg_is_reported_as_bad_data()
    {
        // One input is XML that breaks off, the other no XML at all. Callers should meet the same
        // exception type for both, not the parser's own.
        Assert.Throws<InvalidDataException>(() => SvgRasterizer.Render("<svg"u8.ToArray(), 10, 10));
        Assert.Throws<InvalidDataException>(() => SvgRasterizer.Render("not a drawing"u8.ToArray(), 10, 10));
    }

    [Fact]
    public void The_cache_gives_back_what_was_rendered_and_only_for_the_same_source_and_size()
    {
        var cache = new RenderCache(folder, new Log());
        var source = Drawing("""<circle cx="20" cy="10" r="8" fill="#3080ff" opacity="0.7"/>""");
        var key = RenderCache.KeyOf([("UI/Dot", source)]);
        using var rendered = SvgRasterizer.Render(source, 40, 20);
        var expected = rendered.Bytes;

        // The cache gets a copy, because this test disposes its own bitmap and the write may
        // happen later.
        cache.WriteLater(key, rendered.Copy());
        cache.Flush(TimeSpan.FromSeconds(10));

        using var read = cache.TryRead(key, 40, 20);
        Assert.NotNull(read);
        Assert.Equal(SKAlphaType.Premul, read.AlphaType);

        // PNG keeps straight colour, so premultiplied pixels may move by a step after the round trip.
        var got = read.Bytes;
        Assert.Equal(expected.Length, got.Length);
        Assert.All(Enumerable.Range(0, got.Length), i => Assert.InRange(got[i] - expected[i], -2, 2));

        // The size is part of what is looked up, so a width one pixel off finds nothing.
        Assert.Null(cache.TryRead(key, 41, 20));
        Assert.NotEqual(key, RenderCache.KeyOf([("UI/Dot", Drawing("""<circle cx="20" cy="10" r="9" fill="#3080ff"/>"""))]));
        // A leftover temporary file would mean that a write was not completed or not cleaned up.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp-*"));
    }

    [Fact]
    public void Pruning_keeps_what_this_run_used_and_of_the_rest_the_most_recently_used_under_the_cap()
    {
        var earlier = new RenderCache(folder, new Log());
        // The digit i changes the colour, so the five sources differ and so do their keys.
        var sources = Enumerable.Range(0, 5).Select(i => Drawing($"""<rect width="40" height="20" fill="#30{i}0ff"/>""")).ToList();
        var keys = sources.Select((s, i) => RenderCache.KeyOf([($"UI/R{i}", s)])).ToList();

        // Two earlier runs at other window sizes: 0 and 1 at 20x10 a while ago, 2 at 30x15 more recently.
        foreach (var (i, w, h) in (ReadOnlySpan<(int, int, int)>)[(0, 20, 10), (1, 20, 10), (2, 30, 15)])
        {
            earlier.WriteLater(keys[i], SvgRasterizer.Render(sources[i], w, h));
        }

        earlier.Flush(TimeSpan.FromSeconds(10));
        // The file's last write time stands for its last use, so setting it back ages the entries
        // without waiting.
        File.SetLastWriteTimeUtc(earlier.PathOf(keys[0], 20, 10), DateTime.UtcNow.AddDays(-3));
        File.SetLastWriteTimeUtc(earlier.PathOf(keys[1], 20, 10), DateTime.UtcNow.AddDays(-2));
        File.SetLastWriteTimeUtc(earlier.PathOf(keys[2], 30, 15), DateTime.UtcNow.AddDays(-1));
        var foreign = Path.Combine(folder, "notes.png");
        File.WriteAllBytes(foreign, new byte[4096]);

        // This run, at 40x20: it renders 3 and 4, and finds 0 at the old size too (a picture drawn small).
        var now = new RenderCache(folder, new Log());
        // A second cache over the same folder plays the new run, as what counts as used is
        // remembered by the instance and not by the folder.
        now.WriteLater(keys[3], SvgRasterizer.Render(sources[3], 40, 20));
        now.WriteLater(keys[4], SvgRasterizer.Render(sources[4], 40, 20));
        now.Flush(TimeSpan.FromSeconds(10));
        // Reading is a use: entry 0 has the oldest date but must now be kept.
        using (var found = now.TryRead(keys[0], 20, 10))
        {
            Assert.NotNull(found);
        }

        // PNG sizes depend on the encoder, so the caps are built from the real file lengths.
        long Size(int i, int w, int h) => new FileInfo(now.PathOf(keys[i], w, h)).Length;
        var thisRun = Size(3, 40, 20) + Size(4, 40, 20) + Size(0, 20, 10);

        // Room for this run and one more: the longest unused (1) goes, the more recent (2) stays.
        now.Prune(thisRun + Size(2, 30, 15));
        Assert.False(File.Exists(now.PathOf(keys[1], 20, 10)));
        Assert.True(File.Exists(now.PathOf(keys[2], 30, 15)));

        // No room at all: what this run used still stays, and so does a file that is not the cache's.
        now.Prune(0);
        string[] kept = [now.PathOf(keys[0], 20, 10), now.PathOf(keys[3], 40, 20), now.PathOf(keys[4], 40, 20), foreign];
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_file_that_is_not_the_one_written_under_its_name_is_rendered_again()
    {
        var log = new Log();
        var cache = new RenderCache(folder, log);
        var blue = Drawing("""<rect width="40" height="20" fill="#3080ff"/>""");
        var red = Drawing("""<rect width="40" height="20" fill="#ff2000"/>""");
        var blueKey = RenderCache.KeyOf([("UI/Blue", blue)]);
        var redKey = RenderCache.KeyOf([("UI/Red", red)]);
        cache.WriteLater(blueKey, SvgRasterizer.Render(blue, 40, 20));
        cache.WriteLater(redKey, SvgRasterizer.Render(red, 40, 20));
        cache.Flush(TimeSpan.FromSeconds(10));
        var bluePath = cache.PathOf(blueKey, 40, 20);
        var redPath = cache.PathOf(redKey, 40, 20);
        // The bytes as the cache wrote them, kept to make damaged versions from and to put back at
        // the end.
        var sealedBlue = File.ReadAllBytes(bluePath);

        // Another cached picture copied over it: the right size, a valid seal, but for another key.
        File.Copy(redPath, bluePath, overwrite: true);
        // Size and seal are both valid here, so only a seal tied to the key can tell that this is
        // the wrong picture.
        Assert.Null(cache.TryRead(blueKey, 40, 20));

        // A plain PNG of the right size.
        using (var plain = SvgRasterizer.Render(red, 40, 20))
        {
            using var png = plain.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(bluePath, png.ToArray());
        }

        Assert.Null(cache.TryRead(blueKey, 40, 20));

        // One changed pixel byte, or a file cut short.
        var flipped = (byte[])sealedBlue.Clone();
        // Flips a single bit in the middle of the file.
        flipped[sealedBlue.Length / 2] ^= 0x10;
        File.WriteAllBytes(bluePath, flipped);
        Assert.Null(cache.TryRead(blueKey, 40, 20));
        File.WriteAllBytes(bluePath, sealedBlue[..^1]);
        Assert.Null(cache.TryRead(blueKey, 40, 20));

        // The file as written still reads, and the red one is untouched by all this.
        File.WriteAllBytes(bluePath, sealedBlue);
        using (var blueRead = cache.TryRead(blueKey, 40, 20))
        {
            Assert.NotNull(blueRead);
            Assert.True(Pixel(blueRead, 20, 10).B > 200);
        }

        using (var redRead = cache.TryRead(redKey, 40, 20))
        {
            Assert.NotNull(redRead);
            Assert.True(Pixel(redRead, 20, 10).R > 200);
        }

        // A pipe in a picture's place: no wait for a writer that never comes, one warning, and the next
        // rendering replaces it.
        if (OperatingSystem.IsLinux())
        {
            // mkfifo fails when the path exists, so the picture has to go first.
            File.Delete(bluePath);
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", bluePath))
            {
                await mkfifo.WaitForExitAsync();
            }

            // Opening a pipe normally waits for a writer. The read runs on another thread with a
            // limit of 20 seconds, so a wait ends in a failed test and not in a hung run.
            Assert.Null(await Task.Run(() => cache.TryRead(blueKey, 40, 20)).WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.Null(cache.TryRead(blueKey, 40, 20));
            // The pipe was read twice, yet only one warning may be logged.
            Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file", StringComparison.Ordinal));
            cache.WriteLater(blueKey, SvgRasterizer.Render(blue, 40, 20));
            cache.Flush(TimeSpan.FromSeconds(10));
            using var replaced = cache.TryRead(blueKey, 40, 20);
            Assert.NotNull(replaced);
        }
    }

    [Fact]
    public void A_captured_frame_is_written_as_a_png_of_the_same_pixels()
    {
        var pixels = new byte[3 * 2 * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The 18 values run from 0 to 17 * 14 = 238, so they fit a byte and are all different.
            // Swapped channels or rows would therefore show.
            pixels[i] = (byte)(i * 14);
        }

        // The folder "frames" does not exist yet, so the writer has to create it.
        var path = Path.Combine(folder, "frames", "frame.png");
        PngFile.Write(path, new RgbImage(3, 2, pixels));

        using var decoded = SKBitmap.Decode(path);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                var c = decoded.GetPixel(x, y);
                // Rows run from the top with three bytes to a pixel: x = 2, y = 1 starts at (3 +
                // 2) * 3 = 15. The source has no alpha, so the PNG must be opaque.
                var at = ((y * 3) + x) * 3;
                Assert.Equal((pixels[at], pixels[at + 1], pixels[at + 2], (byte)255), (c.Red, c.Green, c.Blue, c.Alpha));
            }
        }
    }

    /// <summary>
    /// Reads the raw bytes, since SKBitmap.GetPixel would undo the premultiplied alpha that the
    /// tests look at. It expects RGBA order and rows without padding.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(SKBitmap bitmap, int x, int y)
    {
        var bytes = bitmap.Bytes;
        var i = ((y * bitmap.Width) + x) * 4;
        return (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]);
    }

    /// <summary>
    /// Runs after each test case, also after a failed one, so bitmaps and files in the folder must
    /// be closed by then.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
