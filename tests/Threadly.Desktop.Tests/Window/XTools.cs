using System.Diagnostics;

namespace Threadly.Desktop.Tests.Window;

/// <summary>The X programs the real-window tests drive a window with, on a display of their own.</summary>
internal static class XTools
{
    /// <summary>Runs an X program (xdotool, xprop) on <paramref name="display"/> and returns what it printed.</summary>
    public static string Run(string display, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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

    public static string XdoTool(string display, params string[] arguments) => Run(display, "xdotool", arguments);

    /// <summary>The program's window, once it is there.</summary>
    public static string FindWindow(string display)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (XdoTool(display, "search", "--name", "^Threadly$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } window)
            {
                return window;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the window did not appear");
        return "";
    }
}
