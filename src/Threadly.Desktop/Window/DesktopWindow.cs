using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;
using Threadly.Desktop.Platform;
using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;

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
    private bool capFrames;

    private DesktopWindow()
    {
    }

    /// <summary>
    /// Fails early where no window can open, and sends raylib's messages to the game's log (it would print
    /// every step of its start-up; warnings and errors are enough). Call before anything else of raylib's,
    /// the sound device included.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no display to open the window on.</exception>
    public static void CheckDisplay(Log log)
    {
        if (XDisplay.Problem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        try
        {
            RaylibLog.RouteTo(log);
        }
        catch (DllNotFoundException e)
        {
            throw new InvalidOperationException($"raylib's native library cannot be loaded ({e.Message})", e);
        }

        ButtonEvents.FindAhead();
    }

    /// <summary>Opens the window; call <see cref="CheckDisplay"/> first.</summary>
    /// <param name="capFrames">
    /// Frames wait for the monitor's refresh (60 a second where it is unknown) even where vsync is not to be had
    /// (a virtual display, a driver that ignores it), which would otherwise draw as fast as the processor can.
    /// Off, nothing waits: a run with a fixed time step goes as fast as it can.
    /// </param>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    public static DesktopWindow Open(int width, int height, bool fullScreen, bool capFrames)
    {
        Raylib.SetConfigFlags(capFrames ? ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        XDisplay.LetGo();
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);

        // Mirrored objects (a negative scale) reverse the winding of their quads; nothing here is 3D.
        Rlgl.DisableBackfaceCulling();

        var window = new DesktopWindow { open = true, capFrames = capFrames };
        window.CapFrames();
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

    /// <summary>The frames a second the window waits for, or 0 when it waits for none.</summary>
    public int FrameCap { get; private set; }

    /// <summary>A borderless window over the whole monitor: unlike a video-mode switch, it leaves the monitor's resolution alone.</summary>
    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        CapFrames();
    }

    /// <summary>Waits for the refresh of the monitor the window is on now.</summary>
    private void CapFrames()
    {
        if (!capFrames)
        {
            return;
        }

        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        FrameCap = refresh > 0 ? refresh : 60;
        nextFrame = 0;
    }

    private long nextFrame;

    /// <summary>
    /// Call right after <see cref="Raylib.EndDrawing"/>: sleeps until the next frame is due. raylib's own frame
    /// cap spins for the end of every wait, which keeps a core busy on a screen where nothing happens.
    /// </summary>
    public void WaitForNextFrame()
    {
        if (FrameCap <= 0)
        {
            return;
        }

        var period = System.Diagnostics.Stopwatch.Frequency / FrameCap;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();

        // A frame that ran late starts the count afresh instead of hurrying the next ones.
        nextFrame = nextFrame == 0 || now - nextFrame > period ? now + period : nextFrame + period;
        var ms = (nextFrame - now) * 1000 / System.Diagnostics.Stopwatch.Frequency;
        if (ms > 0)
        {
            Thread.Sleep((int)ms);
        }
    }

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
