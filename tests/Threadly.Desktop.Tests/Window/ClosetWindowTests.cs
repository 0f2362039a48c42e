/*
 * Fills an album with single-colour photos, drives the program by script through the closet into
 * one photo, and samples pixels of the two screenshots. The album and the script must exist before
 * the run starts. Because each photo has its own colour, a sampled pixel tells which one was drawn
 * there.
 */
using System.Globalization;
using SkiaSharp;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Tests.Window;

/// <summary>The closet in a real window: thumbnails made on the thread pool and drawn as textures of their own.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ClosetWindowTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowFact]
    public void The_closet_draws_the_albums_photos_and_one_big_after_a_tap()
    {
        using var run = new ProgramRun();
        var album = run.PathIn(Path.Combine("Pictures", "Threadly"));
        Directory.CreateDirectory(album);
        (byte R, byte G, byte B)[] colours = [(30, 160, 220), (240, 200, 20), (40, 190, 90), (230, 60, 140)];
        // n also ends the seconds in the file name, 11 to 14, so photo 4 carries the latest time.
        for (var n = 1; n <= colours.Length; n++)
        {
            var (r, g, b) = colours[n - 1];
            var pixels = new byte[640 * 360 * 3];
            for (var i = 0; i < pixels.Length; i += 3)
            {
                (pixels[i], pixels[i + 1], pixels[i + 2]) = (r, g, b);
            }

            var name = string.Create(CultureInfo.InvariantCulture, $"Threadly 2026-05-04_09-30-1{n}_{n}_04-05-26.png");
            File.WriteAllBytes(Path.Combine(album, name), PngEncoder.Encode(new RgbImage(640, 360, pixels)));
        }

        File.WriteAllText(run.PathIn("closet.txt"), """
            tap AgreeButton
            wait 1.5
            tap ClosetButton
            wait 1.5
            expect top Closet
            shot strip.png
            tap Closet/Strip/Items/0
            wait 1.5
            expect active ClosetPhoto
            shot photo.png
            """);
        run.Run(Display, "--script", run.PathIn("closet.txt"), "--fixed-dt", "0.02", "--mute", "--windowed", "1280x720");
        // A failed expect in the script gives a non-zero exit code, so this comes before the
        // screenshots are read.
        Assert.True(run.ExitCode == 0, run.Output);

        // Newest first: the strip shows photos 4, 3 and 2, in the middle of their cards (the canvas is 2/3 of the window's 1280 x 720).
        using var strip = SKBitmap.Decode(run.PathIn("strip.png"));
        foreach (var (cell, number) in new[] { (-500, 4), (0, 3), (500, 2) })
        {
            // Multiplying before the integer division matters, as 2 / 3 alone is 0. The points
            // come out at x = 304, 638 and 970, with y = 342.
            AssertColourNear(strip, 640 + ((cell - 4) * 2 / 3), 360 - (28 * 2 / 3), colours[number - 1]);
        }

        using var photo = SKBitmap.Decode(run.PathIn("photo.png"));
        // These points lie 600 pixels apart across, while strip cards repeat about every 333, so
        // one card-sized photo could not cover both.
        AssertColourNear(photo, 640 - 300, 360, colours[3]);
        AssertColourNear(photo, 640 + 300, 360 + 200, colours[3]);
    }

    private static void AssertColourNear(SKBitmap shot, int x, int y, (byte R, byte G, byte B) want)
    {
        var got = shot.GetPixel(x, y);
        // The three channel differences are summed. The closest two album colours are 170 apart,
        // so a limit of 12 absorbs small drawing differences without confusing photos.
        var far = Math.Abs(got.Red - want.R) + Math.Abs(got.Green - want.G) + Math.Abs(got.Blue - want.B);
        Assert.True(far < 12, $"at ({x}, {y}) {got}, wanted {want}");
    }
}
