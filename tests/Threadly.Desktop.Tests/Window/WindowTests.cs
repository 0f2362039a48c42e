using SkiaSharp;

namespace Threadly.Desktop.Tests.Window;

/// <summary>The built program in a real window: what it draws, how it ends, and that it needs no sound device.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [WindowFact]
    public void The_first_window_is_the_largest_16_9_size_that_fits_the_screen_comfortably_and_the_screenshot_shows_it()
    {
        using var run = new ProgramRun().Run(Display, "--frames", "30", "--screenshot", "shot.png", "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        // The test display is 3840x2160 (as large as the largest window a test opens): 2560x1440 leaves room
        // for the desktop's panels.
        Assert.Contains("window 2560x1440", run.Output, StringComparison.Ordinal);

        // The managers' bookkeeping stays in the log file, off a parent's terminal.
        Assert.DoesNotContain("[Singleton]", run.Output, StringComparison.Ordinal);
        Assert.Contains("[Singleton] Using instance already created", File.ReadAllText(run.PathIn("threadly.log")), StringComparison.Ordinal);
        using var shot = SKBitmap.Decode(run.PathIn("shot.png"));
        Assert.NotNull(shot);
        Assert.Equal((2560, 1440), (shot.Width, shot.Height));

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

        // The Pictures folder waits for the first photo.
        Assert.False(Directory.Exists(run.PathIn("Pictures")));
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

    public static TheoryData<string, string, string> MissingDisplays => new()
    {
        { "", "", "DISPLAY is not set" },
        { "", "wayland-0", "only a Wayland display is set" },
        { UnusedDisplay(), "", "does not answer" },
    };

    /// <summary>Without an X display that answers, the program says so and exits 3 before raylib can crash.</summary>
    [Theory]
    [MemberData(nameof(MissingDisplays))]
    public void Without_a_display_that_answers_the_program_says_so_and_exits_3(string x, string wayland, string said)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var run = new ProgramRun();
        run.Environment["WAYLAND_DISPLAY"] = wayland;
        run.Run(x, "--frames", "5", "--mute");

        Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains(said, run.Output, StringComparison.Ordinal);
    }

    /// <summary>A display number no X server listens on here.</summary>
    private static string UnusedDisplay()
    {
        var n = 90;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            n++;
        }

        return ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void Frames_wait_for_the_display_even_without_vsync()
    {
        // Xvfb has no vsync: without the wait the game draws several hundred frames a second.
        using var run = new ProgramRun().Run(Display, "--frames", "40", "--stats", "--mute", "--verbose");

        Assert.True(run.ExitCode == 0, run.Output);
        var cap = Number(run.Output, "frames wait for the display: ", " a second");
        var rate = Number(run.Output, "frames_per_second=", " ");
        Assert.True(rate <= cap * 1.1, $"{rate} frames a second with a cap of {cap}:\n{run.Output}");
    }

    private static double Number(string output, string before, string after)
    {
        var start = output.IndexOf(before, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no '{before}' in:\n{output}");
        start += before.Length;
        var end = output.IndexOf(after, start, StringComparison.Ordinal);
        return double.Parse(output.AsSpan(start, end - start), System.Globalization.CultureInfo.InvariantCulture);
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
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, lines.Count(l => l.Contains("no sound device; playing silently", StringComparison.Ordinal)));

        // The sound libraries' and raylib's own complaints about the missing device are not for the user.
        Assert.All(lines, l => Assert.Matches(@"^\[(info|warn|error)\] ", l));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO", StringComparison.Ordinal) || l.Contains("ALSA", StringComparison.Ordinal));
    }
}
