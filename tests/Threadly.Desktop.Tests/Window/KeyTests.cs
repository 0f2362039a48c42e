using System.Diagnostics;

namespace Threadly.Desktop.Tests.Window;

/// <summary>raylib's own keys are off: Escape is the game's, and F12 (Ctrl+F12) writes no screenshot (recording).</summary>
[Collection(DisplayCollection.Name)]
public sealed class KeyTests(DisplayServer display)
{
    [KeyFact]
    public void Escape_and_F12_neither_close_the_window_nor_write_files()
    {
        using var run = new ProgramRun();
        File.WriteAllText(run.PathIn("scenario.txt"), "wait 4\n");
        var name = display.Display!;

        // raylib writes its screenshots into the working directory, which is the run's data folder here.
        run.Run(name, () => SendKeys(name, ["Escape", "F12", "ctrl+F12", "ctrl+F12", "Escape"]), "--script", run.PathIn("scenario.txt"), "--mute");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("passed", run.Output, StringComparison.Ordinal);
        var written = Directory.GetFiles(run.DataDir).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(written, f => f!.StartsWith("screenshot", StringComparison.Ordinal) || f.StartsWith("screenrec", StringComparison.Ordinal));
    }

    /// <summary>Waits for the window to appear, focuses it and types the keys into it.</summary>
    private static void SendKeys(string display, string[] keys)
    {
        string? window = null;
        var deadline = Stopwatch.StartNew();
        while (window is null && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            window = XdoTool(display, "search", "--name", "^Threadly$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is null)
            {
                Thread.Sleep(100);
            }
        }

        Assert.NotNull(window);
        Thread.Sleep(500);
        XdoTool(display, "windowfocus", window);
        foreach (var key in keys)
        {
            XdoTool(display, "key", key);
            Thread.Sleep(150);
        }
    }

    private static string XdoTool(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output;
    }
}

/// <summary>A real-window test that types keys with xdotool; skipped where it is missing, except in CI.</summary>
public sealed class KeyFactAttribute : FactAttribute
{
    public KeyFactAttribute()
    {
        if (!DisplayServer.CanHaveOne)
        {
            Skip = "no DISPLAY and no Xvfb on the PATH: install xvfb to run the real-window tests";
        }
        else if (!DisplayServer.InCi && !DisplayServer.OnPath("xdotool"))
        {
            Skip = "xdotool is not installed: install it to type keys into the window";
        }
    }
}
