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
    private (int Width, int Height) windowedSize;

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
    /// <param name="bringInside">A size remembered from another screen is made to fit this one; a size asked for on the command line is kept.</param>
    /// <param name="fitScreen">With neither a size asked for nor one remembered: grow the window to the largest 16:9 size that fits the monitor comfortably (<see cref="FittingSize"/>).</param>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    public static DesktopWindow Open(int width, int height, bool fullScreen, bool capFrames, bool bringInside = false, bool fitScreen = false)
    {
        // High density: on a screen scaled to 200 % the framebuffer has twice the window's pixels each way.
        // Always run: raylib would otherwise block in its event poll while the window is minimised, with the music
        // stream left unfed (its last buffer repeating); the host pauses the game and the sound itself then.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(capFrames ? flags | ConfigFlags.VSyncHint : flags);
        Raylib.InitWindow(width, height, Title);
        XDisplay.LetGo();
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        if (fitScreen && !fullScreen)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            var (w, h) = FittingSize(monitorWidth, monitorHeight, width, height);
            if ((w, h) != (width, height))
            {
                Raylib.SetWindowSize(w, h);
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + ((monitorWidth - w) / 2), (int)at.Y + ((monitorHeight - h) / 2));
                (width, height) = (w, h);
            }
        }

        // Mirrored objects (a negative scale) reverse the winding of their quads; nothing here is 3D.
        Rlgl.DisableBackfaceCulling();

        var window = new DesktopWindow { open = true, capFrames = capFrames, windowedSize = (width, height) };
        if (bringInside)
        {
            window.BringInsideMonitor();
        }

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

    /// <summary>
    /// The first window's size on a monitor of the given size: the largest of the sizes the pictures are baked
    /// for pixel for pixel (1280×720 up to 3840×2160) that leaves a tenth of the monitor free each way for the
    /// desktop's panels and the window's frame, else the largest 16:9 size that does. An unknown monitor keeps
    /// <paramref name="fallbackWidth"/> by <paramref name="fallbackHeight"/>.
    /// </summary>
    internal static (int Width, int Height) FittingSize(int monitorWidth, int monitorHeight, int fallbackWidth, int fallbackHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (fallbackWidth, fallbackHeight);
        }

        var room = (Width: monitorWidth * 0.9f, Height: monitorHeight * 0.9f);
        foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(3840, 2160), (2560, 1440), (1920, 1080), (1600, 900), (1280, 720)])
        {
            if (w <= room.Width && h <= room.Height)
            {
                return (w, h);
            }
        }

        var step = (int)MathF.Floor(MathF.Min(room.Width / 16f, room.Height / 9f));
        return step < 20 ? (320, 180) : (step * 16, step * 9);
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The canvas in the window, with the framebuffer's pixels to each window unit (more than 1 on a high-density screen).</summary>
    public CanvasView View
    {
        get
        {
            var width = Width;
            var render = Raylib.GetRenderWidth();
            return new CanvasView(width, Height) { Density = width > 0 && render > width ? render / (float)width : 1f };
        }
    }

    /// <summary>Whether the window covers its monitor (F11, --fullscreen).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window is iconified: nothing of it is on screen.</summary>
    public bool IsMinimised => Raylib.IsWindowMinimized();

    /// <summary>The window has the keyboard focus (raylib counts it as focused until told otherwise).</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>The window's size and full screen as they are now, for the next run; in full screen, the size it had before.</summary>
    public WindowPlacement Placement => IsFullScreen ? new(windowedSize.Width, windowedSize.Height, true) : new(Width, Height, false);

    /// <summary>The user asked the window to close (its close button; Escape does not), or the system asked the program to end.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || endSignal is not null;

    /// <summary>The signal that asked the program to end ("SIGTERM"), if one did.</summary>
    public string? EndSignal => endSignal;

    /// <summary>The frames a second the window waits for, or 0 when it waits for none.</summary>
    public int FrameCap { get; private set; }

    /// <summary>A borderless window over the whole monitor: unlike a video-mode switch, it leaves the monitor's resolution alone.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            windowedSize = (Width, Height);
        }

        Raylib.ToggleBorderlessWindowed();
        CapFrames();
    }

    /// <summary>
    /// A window larger than its monitor (a size remembered from a larger screen) is made smaller to fit and
    /// centred on it. raylib's sizes are in window units, its monitor's in the monitor's pixels.
    /// </summary>
    private void BringInsideMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var density = Raylib.GetWindowScaleDPI();
        var monitorWidth = (int)(Raylib.GetMonitorWidth(monitor) / MathF.Max(1f, density.X));
        var monitorHeight = (int)(Raylib.GetMonitorHeight(monitor) / MathF.Max(1f, density.Y));
        var (width, height) = WindowMemory.FitInside(Width, Height, monitorWidth, monitorHeight);
        if ((width, height) == (Width, Height))
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((monitorWidth - width) / 2), (int)origin.Y + ((monitorHeight - height) / 2));
        windowedSize = (width, height);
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
