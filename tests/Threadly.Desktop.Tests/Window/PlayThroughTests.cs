using SkiaSharp;

namespace Threadly.Desktop.Tests.Window;

/// <summary>The whole game in the real window, from the consent popup to a photo in the gallery and a shared picture.</summary>
[Collection(DisplayCollection.Name)]
public sealed class PlayThroughTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowFact]
    public void A_child_plays_to_the_final_screen_takes_a_photo_and_the_shared_picture_has_the_frame_and_no_buttons()
    {
        using var run = new ProgramRun();
        var scenarios = Path.Combine(AppContext.BaseDirectory, "Scenarios");
        File.WriteAllText(run.PathIn("whole.txt"), File.ReadAllText(Path.Combine(scenarios, "Workshop.txt")) + "\n" + File.ReadAllText(Path.Combine(scenarios, "Finale.txt")));

        run.Run(Display, "--script", run.PathIn("whole.txt"), "--fixed-dt", "0.04", "--mute", "--windowed", "1280x720");

        Assert.True(run.ExitCode == 0, run.Output);
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDir, "Pictures", "Threadly"), "*.png"));
        Assert.Matches(@"^Threadly \d{4}-\d\d-\d\d_\d\d-\d\d-\d\d_1_\d\d-\d\d-\d\d\.png$", Path.GetFileName(photo));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(photo)!, ".*"));

        // The final screen as the child sees it, and the picture shared from it a moment later.
        using var screen = SKBitmap.Decode(run.PathIn("finale-03-final-screen.png"));
        using var shared = SKBitmap.Decode(run.PathIn("Threadly.png"));
        using var saved = SKBitmap.Decode(photo);
        Assert.Equal((1280, 720), (shared.Width, shared.Height));

        // The camera button (blue) sits at canvas (640, -220): 1280 x 720 shows the canvas at two thirds.
        Assert.True(BlueShare(screen, 1067, 507, 55) > 0.5, "the final screen shows its camera button");
        Assert.True(BlueShare(shared, 1067, 507, 55) < 0.1, "the shared picture shows no camera button");
        Assert.True(BlueShare(saved, 1067, 507, 55) < 0.1, "the photo shows no camera button");

        // The logo frame's pink ribbon runs along the top edge, over the stage's red curtain.
        Assert.True(PinkShare(screen, 8) < 0.2, "the final screen has no frame");
        Assert.True(PinkShare(shared, 8) > 0.8, "the shared picture has the frame");
        Assert.True(PinkShare(saved, 8) > 0.8, "the photo has the frame");
    }

    /// <summary>Of the pixels within <paramref name="radius"/> of a point, the share that is clearly blue.</summary>
    private static double BlueShare(SKBitmap picture, int cx, int cy, int radius)
    {
        int blue = 0, all = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                if (((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) > radius * radius)
                {
                    continue;
                }

                var c = picture.GetPixel(x, y);
                all++;
                blue += c.Blue > c.Red + 60 && c.Green > c.Red ? 1 : 0;
            }
        }

        return (double)blue / all;
    }

    /// <summary>Of the pixels of row <paramref name="y"/> between the corner badges, the share that is the ribbon's pink.</summary>
    private static double PinkShare(SKBitmap picture, int y)
    {
        int pink = 0, all = 0;
        for (var x = 80; x < picture.Width - 80; x++)
        {
            var c = picture.GetPixel(x, y);
            all++;
            pink += c.Red > 220 && c.Green is > 110 and < 205 && c.Blue is > 130 and < 220 ? 1 : 0;
        }

        return (double)pink / all;
    }
}
