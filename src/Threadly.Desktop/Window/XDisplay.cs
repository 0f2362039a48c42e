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

            try
            {
                var screen = XDefaultScreen(connection);
                var (width, height) = (XDisplayWidth(connection, screen), XDisplayHeight(connection, screen));
                ScreenSize = width > 0 && height > 0 ? (width, height) : null;
            }
            catch (EntryPointNotFoundException)
            {
                ScreenSize = null;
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

    /// <summary>The size in pixels of the X screen, as <see cref="Problem"/> found it; null before that, or where it could not be asked.</summary>
    public static (int Width, int Height)? ScreenSize { get; private set; }

    /// <summary>
    /// A window size brought inside <paramref name="screen"/>, its shape kept, when it is larger: a window
    /// beyond the screen only costs memory and frames for pixels no one sees.
    /// </summary>
    public static (int Width, int Height) FitInside(int width, int height, (int Width, int Height) screen)
    {
        if (width <= screen.Width && height <= screen.Height)
        {
            return (width, height);
        }

        var scale = Math.Min((double)screen.Width / width, (double)screen.Height / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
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
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
