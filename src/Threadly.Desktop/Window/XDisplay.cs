using System.Runtime.InteropServices;

namespace Threadly.Desktop.Window;

/// <summary>
/// Whether an X display answers, asked before raylib is: raylib opens its window through X, and where there is
/// none it goes on past the failure and dies of a segmentation fault instead of saying so.
/// The connection that asked stays open until the window has its own (<see cref="LetGo"/>). An X server with no
/// other client (Xvfb, as tests and benchmarks run it) resets itself when its last client leaves, which takes it
/// some 20 ms, and a connection that arrives during the reset is refused: the window's, opened a moment after the
/// question, would then fail with "Failed to open display" (a third of the time, when nothing lies between them).
/// </summary>
internal static partial class XDisplay
{
    private static nint asked;

    /// <summary>Why no window can open here, or null when the X display named by DISPLAY answers (or this is no X system).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display to open the window on (DISPLAY is not set; try xvfb-run)"
                : "only a Wayland display is set (WAYLAND_DISPLAY), and the window needs X: run the game where XWayland is on, so that DISPLAY is set";
        }

        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0)
            {
                return $"the X display '{display}' does not answer (is its server running, and may this user use it?)";
            }

            LetGo();
            asked = connection;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library libX11 cannot be loaded ({e.Message})";
        }
    }

    /// <summary>Closes the connection <see cref="Problem"/> kept open; call once the window is open (or could not open).</summary>
    public static void LetGo()
    {
        if (Interlocked.Exchange(ref asked, 0) is var connection and not 0)
        {
            _ = XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
