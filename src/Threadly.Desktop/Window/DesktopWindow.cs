using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threadly.Desktop.Rendering;

namespace Threadly.Desktop.Window;

/// <summary>
/// The program's one window: titled "Threadly", resizable, vsync, F11 for full screen. raylib's own
/// keys are switched off: Escape belongs to the game (the back key) and F12 must not write files.
/// Asked to end by the system (SIGTERM at logout, SIGINT from Ctrl+C in a terminal, SIGHUP when the
/// terminal goes), it closes as if its close button had been pressed, so the run ends the usual way.
/// </summary>
[SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "raylib keeps its one window in global state; its size and close request are read through the opened window all the same.")]
internal sealed class DesktopWindow : IDisposable
{
    public const string Title = "Threadly";

    private readonly List<PosixSignalRegistration> signals = [];
    private volatile string? endSignal;
    private bool open;

    private DesktopWindow()
    {
    }

    /// <summary>
    /// Fails early where no window can open, and quiets raylib (which prints every step of its start-up;
    /// warnings and errors are enough). Call before anything else of raylib's, the sound device included.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no display to open the window on.</exception>
    public static void CheckDisplay()
    {
        // Without a display raylib goes on past the failed start and crashes; say so instead.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("there is no display to open the window on (DISPLAY is not set; try xvfb-run)");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <exception cref="InvalidOperationException">There is no display to open the window on.</exception>
    public static DesktopWindow Open(int width, int height, bool fullScreen)
    {
        CheckDisplay();
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);

        // Mirrored objects (a negative scale) reverse the winding of their quads; nothing here is 3D.
        Rlgl.DisableBackfaceCulling();

        var window = new DesktopWindow { open = true };
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            window.signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                window.endSignal ??= context.Signal.ToString();
            }));
        }

        if (fullScreen)
        {
            window.ToggleFullScreen();
        }

        return window;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public CanvasView View => new(Width, Height);

    /// <summary>The user asked the window to close (its close button; Escape does not), or the system asked the program to end.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || endSignal is not null;

    /// <summary>The signal that asked the program to end ("SIGTERM"), if one did.</summary>
    public string? EndSignal => endSignal;

    /// <summary>A borderless window over the whole monitor: unlike a video-mode switch, it leaves the monitor's resolution alone.</summary>
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>
    /// Call just before <see cref="Raylib.EndDrawing"/>. raylib takes a screenshot (F12) or starts a GIF
    /// recording (Ctrl+F12) when it sees F12 go down while it polls the keys at the end of the frame, and no
    /// setting turns that off. Marking F12 as already held makes a real press look like no change.
    /// </summary>
    public static unsafe void HoldScreenshotKey()
    {
        var held = new AutomationEvent { Type = KeyDownEvent };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }

    public void Dispose()
    {
        foreach (var registration in signals)
        {
            registration.Dispose();
        }

        signals.Clear();
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
        }
    }

    // raylib's automation event for a key going down.
    private const uint KeyDownEvent = 2;
}
