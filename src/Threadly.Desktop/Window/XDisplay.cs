using System.Runtime.InteropServices;

namespace Threadly.Desktop.Window;

/// <summary>
/// Whether an X display answers, asked before raylib is: raylib opens its window through X, and where there is
/// none it goes on past the failure and dies of a segmentation fault instead of saying so.
/// </summary>
internal static partial class XDisplay
{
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

            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library libX11 cannot be loaded ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
