using System.Diagnostics;
using Threadly.Engine.Storage;
using Threadly.Game.Data;

namespace Threadly.Desktop.Tests.Window;

/// <summary>
/// The window as the X session sees it. Real input sent by xdotool: a click or a key that goes down and up
/// again before the next frame still counts, and raylib's own keys are off (Escape is the game's, F12 writes
/// no screenshot). Its icon, read by xprop. Each test waits for what the program prints with --verbose, never
/// for a length of time.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class XSessionTests(DisplayServer display)
{
    private string Display => display.Display ?? throw new InvalidOperationException("no display");

    [XdoFact]
    public void A_click_that_goes_down_and_up_between_two_frames_agrees_and_moves_on()
    {
        using var run = new ProgramRun().Start(Display, "--windowed", "1024x768", "--mute", "--verbose");
        run.WaitForOutput("screen GDPRConsentPopup");
        run.WaitForOutput("first frame shown");
        var window = FindWindow();

        // The agree button sits at (0, -300) in a dialog that grows from 0.6 to full size as it comes in; canvas
        // point (0, -220) is on the button at every size in between. In a 4:3 window the canvas is scaled by the
        // width, 1024 / 1920, and centred: the point is at (512, 384 + 220 × 1024 / 1920).
        // Every click is zero-length, and without every edge counting none lands. A click can still miss where
        // the pointer's move before it reaches the window late (a busy machine), so it is sent again until one
        // has agreed: a second one lands on the same dialog, which ignores it.
        var preferences = UserFolders.Under(run.DataDir).PreferencesFile;
        for (var attempt = 0; attempt < 10 && !Agreed(preferences); attempt++)
        {
            XdoTool("mousemove", "--sync", "--window", window, "512", "501", "click", "1");
            run.WaitForOutput("pointer tap within one frame", times: attempt + 1);
            var wait = Stopwatch.StartNew();
            while (!Agreed(preferences) && wait.Elapsed < TimeSpan.FromSeconds(2))
            {
                Thread.Sleep(20);
            }
        }

        Assert.True(Agreed(preferences), run.Output);
        run.WaitForOutput("screen MainMenuPanel");
        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Output);
    }

    [XdoFact]
    public void A_window_made_larger_goes_on_drawing_and_then_draws_from_the_larger_scale()
    {
        using var run = new ProgramRun().Start(Display, "--windowed", "1280x720", "--mute", "--verbose");
        run.WaitForOutput("first frame shown");
        Assert.Contains("pictures: 3 of 3 page(s) at scale 0.667", run.Output, StringComparison.Ordinal);

        XdoTool("windowsize", "--sync", FindWindow(), "1920", "1080");

        run.WaitForOutput("pictures: now drawn from scale 1, was 0.667");
        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("[warn]", run.Output.Replace("[warn] no sound device; playing silently", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    private static bool Agreed(string preferences) =>
        File.Exists(preferences) && new PreferenceStore(new FilePreferenceFile(preferences)).GetInt(GameManager.ADS_ENABLED) == 1;

    [XdoFact]
    public void Keys_that_go_down_and_up_between_two_frames_are_seen_and_Escape_and_F12_close_nothing_and_write_nothing()
    {
        using var run = new ProgramRun();
        new PreferenceStore(new FilePreferenceFile(UserFolders.Under(run.DataDir).PreferencesFile)).SetInt(GameManager.ADS_ENABLED, 1);
        run.Start(Display, "--mute", "--verbose");
        run.WaitForOutput("screen MainMenuPanel");
        var window = FindWindow();
        XdoTool("windowfocus", "--sync", window);

        // With the main menu over the consent popup, the back key pops it; the consent popup, already agreed
        // to, brings the main menu straight back.
        XdoTool("key", "--delay", "0", "Escape");
        run.WaitForOutput("key Escape");
        run.WaitForOutput("screen GDPRConsentPopup");
        run.WaitForOutput("screen MainMenuPanel", times: 2);

        // raylib would write a screenshot on F12 and start a recording on Ctrl+F12, into the working directory
        // (the data folder here), at the moment it sees the key: once the game has seen the keys too, any file would be there.
        // One key at a time: the window system takes a second press of a key in the same millisecond for a duplicate.
        foreach (var key in (string[])["F12", "ctrl+F12", "ctrl+F12"])
        {
            XdoTool("key", "--delay", "0", key);
        }

        run.WaitForOutput("key F12", times: 3);
        Assert.True(run.IsRunning, run.Output);
        var written = Directory.GetFiles(run.DataDir).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(written, f => f!.StartsWith("screenshot", StringComparison.Ordinal) || f.StartsWith("screenrec", StringComparison.Ordinal));

        run.Terminate();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("asked to end (SIGTERM)", run.Output, StringComparison.Ordinal);
    }

    [XdoFact]
    public void The_window_shows_the_game_icon()
    {
        using var run = new ProgramRun().Start(Display, "--mute", "--verbose");
        run.WaitForOutput("first frame shown");

        var icon = Run("xprop", "-id", FindWindow(), "_NET_WM_ICON");

        Assert.Contains($"Icon ({Threadly.Desktop.Window.WindowIcon.Size} x {Threadly.Desktop.Window.WindowIcon.Size})", icon, StringComparison.Ordinal);
    }

    private string FindWindow() => XTools.FindWindow(Display);

    private string XdoTool(params string[] arguments) => XTools.XdoTool(Display, arguments);

    private string Run(string program, params string[] arguments) => XTools.Run(Display, program, arguments);
}

/// <summary>A real-window test that sends X input with xdotool (or reads the window with xprop); skipped where they are missing, except in CI.</summary>
public sealed class XdoFactAttribute : FactAttribute
{
    public XdoFactAttribute()
    {
        if (!DisplayServer.CanHaveOne)
        {
            Skip = "no DISPLAY and no Xvfb on the PATH: install xvfb to run the real-window tests";
        }
        else if (!DisplayServer.InCi && !(DisplayServer.OnPath("xdotool") && DisplayServer.OnPath("xprop")))
        {
            Skip = "xdotool or xprop is not installed: install xdotool and x11-utils to send input to the window and read its properties";
        }
    }
}
