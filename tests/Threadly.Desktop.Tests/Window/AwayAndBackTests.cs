using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Threadly.Desktop.Tests.Window;

/// <summary>
/// The player away from the window and back: the focus given to nothing, and the window minimised (its
/// WM_STATE made iconic, as a window manager does), stop the game's time until they return; and the window's
/// size and full screen carry over to the next run, brought inside a screen too small for them.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class AwayAndBackTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [XdoFact]
    public void Losing_the_focus_or_being_minimised_stops_the_game_until_the_player_is_back()
    {
        using var run = new ProgramRun().Start(Display, "--mute", "--verbose");
        run.WaitForOutput("first frame shown");
        var window = FindWindow();

        X11.FocusNothing(Display);
        run.WaitForOutput("paused at game time");
        XdoTool("windowfocus", "--sync", window);
        run.WaitForOutput("resumed at game time");

        X11.SetIconic(Display, window, iconic: true);
        run.WaitForOutput("window minimised: nothing drawn");
        run.WaitForOutput("paused at game time", times: 2);
        X11.SetIconic(Display, window, iconic: false);
        run.WaitForOutput("resumed at game time", times: 2);
        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Output);

        // Each time the game went on from the very moment it stopped.
        var times = PauseTimes().Matches(run.Output).Select(m => m.Groups[2].Value).ToList();
        Assert.Equal(4, times.Count);
        Assert.Equal(times[0], times[1]);
        Assert.Equal(times[2], times[3]);
        Assert.True(double.Parse(times[2], CultureInfo.InvariantCulture) > double.Parse(times[1], CultureInfo.InvariantCulture), run.Output);
    }

    [XdoFact]
    public void The_next_run_opens_the_window_as_the_last_one_left_it_and_a_scripted_run_leaves_it_alone()
    {
        using var first = new ProgramRun().Start(Display, "--windowed", "1000x600", "--fullscreen", "--mute", "--verbose");
        first.WaitForOutput("first frame shown");
        first.Terminate();
        first.WaitForExit();
        Assert.Equal("width=1000\nheight=600\nfullscreen=1\n", File.ReadAllText(first.PathIn("window.txt")));

        using var second = new ProgramRun();
        File.WriteAllText(second.PathIn("window.txt"), "width=1000\nheight=600\nfullscreen=0\n");
        second.Start(Display, "--mute", "--verbose");
        second.WaitForOutput("first frame shown");
        Assert.Contains("window 1000x600;", second.Output, StringComparison.Ordinal);
        second.Terminate();
        second.WaitForExit();

        // Remembered from a larger screen than this one (the tests' 3840 × 2160): brought inside it, keeping its shape.
        using var third = new ProgramRun();
        File.WriteAllText(third.PathIn("window.txt"), "width=6000\nheight=4000\nfullscreen=0\n");
        third.Run(Display, "--mute", "--frames", "5");
        var opened = Regex.Match(third.Output, @"window (\d+)x(\d+);");
        Assert.True(opened.Success, third.Output);
        var (width, height) = (int.Parse(opened.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(opened.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(width <= 3840 && height <= 2160 && Math.Abs((width / (double)height) - 1.5) < 0.01, $"{width}x{height}");
        Assert.Equal("width=6000\nheight=4000\nfullscreen=0\n", File.ReadAllText(third.PathIn("window.txt")));
    }

    private string FindWindow() => XTools.FindWindow(Display);

    private string XdoTool(params string[] arguments) => XTools.XdoTool(Display, arguments);

    [GeneratedRegex(@"(paused|resumed) at game time ([0-9.]+) s")]
    private static partial Regex PauseTimes();

    /// <summary>What a window manager does to a window, done straight through Xlib where no window manager runs.</summary>
    private static partial class X11
    {
        private const string Library = "libX11.so.6";

        /// <summary>Gives the keyboard focus to no window at all: the one that had it hears it go.</summary>
        public static void FocusNothing(string display) => With(display, d => _ = XSetInputFocus(d, 0, 0, 0));

        /// <summary>Marks the window minimised (WM_STATE iconic) or shown (normal), as the ICCCM has a window manager do.</summary>
        public static void SetIconic(string display, string window, bool iconic) => With(display, d =>
        {
            var state = XInternAtom(d, "WM_STATE", false);
            var data = new nint[] { iconic ? 3 : 1, 0 };
            _ = XChangeProperty(d, nuint.Parse(window, CultureInfo.InvariantCulture), state, state, 32, 0, data, 2);
        });

        private static void With(string display, Action<nint> act)
        {
            var d = XOpenDisplay(display);
            Assert.NotEqual(0, d);
            try
            {
                act(d);
                _ = XSync(d, false);
            }
            finally
            {
                _ = XCloseDisplay(d);
            }
        }

        [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string name);

        [LibraryImport(Library)]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport(Library)]
        private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

        [LibraryImport(Library)]
        private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

        [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

        [LibraryImport(Library)]
        private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, nint[] data, int elements);
    }
}
