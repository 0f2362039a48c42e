using SkiaSharp;

namespace Threadly.Desktop.Tests.Window;

/// <summary>The built program in a real window: what it draws, how it ends, and that it needs no sound device.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowFact]
    public void The_first_screen_fills_a_1280x720_window_and_the_screenshot_shows_it()
    {
        using var run = new ProgramRun().Run(Display, "--frames", "30", "--screenshot", "shot.png", "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("window 1280x720", run.Output, StringComparison.Ordinal);
        using var shot = SKBitmap.Decode(run.PathIn("shot.png"));
        Assert.NotNull(shot);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));

        // A blank or one-colour frame means nothing was drawn; the first screen has pictures and text all over.
        var colours = new HashSet<uint>();
        for (var y = 0; y < shot.Height; y += 8)
        {
            for (var x = 0; x < shot.Width; x += 8)
            {
                colours.Add((uint)shot.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.tmp-*"));
    }

    [WindowTheory]
    [InlineData(1080, 1920)]
    [InlineData(3200, 1080)]
    public void A_window_of_another_shape_shows_more_background_around_the_canvas_not_bare_bands(int width, int height)
    {
        using var run = new ProgramRun().Run(Display, "--windowed", $"{width}x{height}", "--frames", "20", "--screenshot", "shot.png", "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        using var shot = SKBitmap.Decode(run.PathIn("shot.png"));
        Assert.Equal((width, height), (shot.Width, shot.Height));

        // Outside the canvas: the window's first and last rows (portrait) or columns (wide). Where no background
        // reached, they would be all one colour, the renderer's own backdrop or black.
        var portrait = height * 16 > width * 9;
        foreach (var edge in (int[])[0, (portrait ? height : width) - 1])
        {
            var colours = new HashSet<SKColor>();
            var length = portrait ? width : height;
            for (var i = 0; i < length; i++)
            {
                colours.Add(portrait ? shot.GetPixel(i, edge) : shot.GetPixel(edge, i));
            }

            Assert.True(colours.Count > 3, $"the window's edge at {edge} is bare: {string.Join(", ", colours)}");
        }
    }

    public static TheoryData<string, int, string> Scripts => new()
    {
        // A passing scenario: the data folder gets its log file as soon as the program starts.
        { "wait 0.2\nexpect file threadly.log\n", 0, "passed" },

        // The first failing expectation ends the run and is reported with its line number.
        { "# a comment line\nwait 0.1\nexpect active NoSuchScreen/NoSuchButton\nwait 5\n", 1, "line 3: expect active NoSuchScreen/NoSuchButton" },

        // A line that is not a step stops the program before it opens a window.
        { "wait 0.1\nfly away\n", 2, "line 2" },
    };

    [WindowTheory]
    [MemberData(nameof(Scripts))]
    public void A_script_runs_in_the_window_and_its_outcome_is_the_exit_code(string script, int exitCode, string reported)
    {
        using var run = new ProgramRun();
        File.WriteAllText(run.PathIn("scenario.txt"), script);

        run.Run(Display, "--script", run.PathIn("scenario.txt"), "--fixed-dt", "0.02", "--mute");

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}, wanted {exitCode}:\n{run.Output}");
        Assert.Contains(reported, run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_monkey_run_in_the_window_plays_its_events_and_reports_what_it_found()
    {
        using var run = new ProgramRun().Run(Display, "--monkey", "3", "300", "--fixed-dt", "0.02", "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("monkey seed=3 events=300 ", run.Output, StringComparison.Ordinal);
        Assert.Contains(" unhandled=0 ", run.Output, StringComparison.Ordinal);
        Assert.Contains("preferences=ok", run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_plays_silently_and_says_so_once()
    {
        using var run = new ProgramRun().WithoutSound().Run(Display, "--frames", "20");

        Assert.True(run.ExitCode == 0, run.Output);
        var warnings = run.Output.Split('\n').Count(l => l.Contains("no sound device; playing silently", StringComparison.Ordinal));
        Assert.Equal(1, warnings);
    }
}
