using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Threadly.Desktop.Capture;
using Threadly.Desktop.Rendering;
using Threadly.Desktop.Window;
using Threadly.Engine;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Engine.Storage;

namespace Threadly.Desktop.Hosting;

/// <summary>
/// Runs the scene in the window, one frame per display refresh. The phases of a frame, in order:
/// 0. pause: while the player is away from the window (it lost the focus or is minimised) the frame is a
///    paused one instead (see <see cref="PausedFrame"/>): no input, no tick, no sound; scripted runs never pause;
/// 1. input: raylib's events of the last frame become pointer and key events in the scene's queue
///    (F11 toggles full screen here);
/// 2. scenario: a running script queues its input and checks its expectations (or the monkey queues its
///    random input; an exception escaping the tick is then the monkey's finding, not the program's end);
/// 3, 4. the host frame (<see cref="HostFrame"/>, as the headless host runs it): the scene ticks (real frame
///    time, or the fixed time step) and the draw list is rebuilt when it commits; then the sound device
///    streams music and notices sounds that ended, over the same clamped time;
/// 5. draw: the draw list goes to the window; baked pages it draws from and lacks are read in the background
///    first, and the frame is not drawn until they are (see <see cref="PicturePages"/>);
/// 6. capture: frames that were asked for are read back (screenshots, the game's photos);
/// 7. present: raylib hands the frame to the display and polls the next events; a frame that would show
///    what the window shows already skips 5 to 7 and only polls (see <see cref="RedrawEveryFrames"/>);
/// 8. wait: the frame sleeps until the display's next refresh is due (with the frame cap).
/// <see cref="FrameStats"/> times steps 1 to 6 as the frame's work and steps 1 to 7 as the whole frame.
/// </summary>
internal sealed class WindowHost : IScenarioHost
{
    private readonly DesktopWindow window;
    private readonly CanvasRenderer renderer;
    private readonly FrameCapture capture;
    private readonly DesktopOptions options;
    private readonly DesktopInput input;
    private readonly HostFrame frame;
    private readonly List<string> shots = [];
    private ScenarioRunner? runner;
    private int exitCode;
    private int screen = -1;
    private int framesUndrawn;
    private int framesHeld;
    private long framesNotDrawn;
    private long lastFrameStart;
    private WindowPause? pause;

    /// <summary>
    /// Frames in a row a still picture may go without being drawn: a window uncovered on a desktop without a
    /// compositor needs its picture again, and raylib does not tell when.
    /// </summary>
    public const int RedrawEveryFrames = 15;

    /// <summary>Frames in a row the window may go on showing the last frame while the next one's pages are read.</summary>
    private const int MostFramesHeld = 30;

    /// <summary>Frames whose work takes longer are logged with their parts (developer lines only).</summary>
    private const double SlowWorkMs = 8;

    /// <param name="drawList">The scene's draw list, rebuilt from here on whenever a frame commits.</param>
    public WindowHost(Scene scene, DrawList drawList, DesktopWindow window, CanvasRenderer renderer, FrameCapture capture, DesktopOptions options, string? dataDirectory)
    {
        Scene = scene;
        this.window = window;
        this.renderer = renderer;
        this.capture = capture;
        this.options = options;
        input = new DesktopInput(scene.Log);
        DataDirectory = dataDirectory;
        frame = new HostFrame(scene, drawList);
        Stats = new FrameStats(keepAll: options.FrameLog is not null);
        FollowScreens();
    }

    public Scene Scene { get; }

    public FrameStats Stats { get; }

    public Log Log => Scene.Log;

    public PreferenceStore Preferences => Scene.Services.Preferences;

    public string? DataDirectory { get; }

    public double GameTime => Scene.Clock.UnscaledTime;

    public IReadOnlyList<string>? NavigationStack => Scene.Services.Navigation?.Stack;

    /// <summary>Runs frames until the window closes, the frame count is reached or the script ends; returns the exit code.</summary>
    public int Run(Scenario? scenario)
    {
        runner = scenario is null ? null : new ScenarioRunner(scenario);
        var monkey = options.Monkey is { } m ? new WindowMonkey(Scene, frame.DrawList, m.Seed, m.Events, DataDirectory) : null;

        // A script or the monkey plays on whatever window has the focus; a person's game waits for them.
        pause = runner is null && monkey is null ? new WindowPause(Scene.Services.Audio, Log) : null;

        // The loaded scene's first build, so that the first frame's input already hits what is on screen.
        frame.DrawList.Build(Scene);
        var frames = 0;
        var quit = false;
        var monkeyReported = false;
        while (!quit)
        {
            var started = Stopwatch.GetTimestamp();
            var view = window.View;

            // 0. pause
            if (pause is not null && PausedFrame(view))
            {
                quit = window.CloseRequested;
                continue;
            }

            // 1. input
            input.Poll(Scene.Input, view);
            if (input.FullScreenToggled)
            {
                window.ToggleFullScreen();
            }

            // 2. scenario (or random input)
            if (monkey is not null && monkey.BeginFrame(this))
            {
                quit = true;
                monkeyReported = true;
                exitCode = monkey.Finish();
            }

            if (runner is not null && runner.Update(this))
            {
                quit = true;
                Finish(runner.Result);
            }

            // 3. tick, 4. sound
            try
            {
                frame.Run(options.FixedDt ?? SinceLastFrame(started));
            }
            catch (Exception e) when (monkey is not null)
            {
                monkey.ReportUnhandled(e);
            }

            var ticked = Stopwatch.GetTimestamp();
            frames++;
            quit |= (options.Frames > 0 && frames >= options.Frames) || window.CloseRequested;
            if (quit && options.Screenshot is { } last)
            {
                shots.Add(last);
            }

            // Stopped before its end (the window closed, or --frames ran out): what it found so far still counts.
            if (quit && monkey is not null && !monkeyReported)
            {
                monkeyReported = true;
                exitCode = Math.Max(exitCode, monkey.Finish());
            }

            if (quit && runner is { IsFinished: false } unfinished)
            {
                exitCode = 1;
                var where = unfinished.Current is { } step ? $" at {step}" : "";
                Log.Error($"script {options.Script}: stopped after {frames} frames before its end{where}");
                Console.Error.WriteLine($"{options.Script}: stopped after {frames} frames before its end{where}");
            }

            // 5. draw, 6. capture, 7. present; a frame that would show what the window shows already only
            // polls the next events, and the window is drawn anew a few times a second all the same.
            var line = runner?.Current?.Line ?? 0;
            var same = window.FrameCap > 0 && shots.Count == 0 && !capture.HasRequests && framesUndrawn < RedrawEveryFrames && renderer.ShowsAlready(frame.DrawList, view);
            var held = false;
            if (!same)
            {
                // A frame whose pages are still being read waits, and the window shows the last one a little
                // longer; the first frame, a frame to capture and a frame held long enough wait for them here.
                var wait = Stats.StartupMs is null || quit || shots.Count > 0 || capture.HasRequests || framesHeld >= MostFramesHeld;
                held = !renderer.PreparePictures(frame.DrawList, view, wait);
                if (!held)
                {
                    DrawFrame(view);
                }
            }

            var drawn = Stopwatch.GetTimestamp();
            if (Log.ShowDebug && Stopwatch.GetElapsedTime(started, drawn).TotalMilliseconds > SlowWorkMs)
            {
                Log.Debug($"slow frame {frames}: tick {Stopwatch.GetElapsedTime(started, ticked).TotalMilliseconds:0.0} ms, drawing {Stopwatch.GetElapsedTime(ticked, drawn).TotalMilliseconds:0.0} ms");
            }

            monkey?.EndFrame(started);
            if (same || held)
            {
                framesUndrawn += same ? 1 : 0;
                framesHeld += held ? 1 : 0;
                framesNotDrawn++;
                Raylib.PollInputEvents();
            }
            else
            {
                framesUndrawn = 0;
                framesHeld = 0;
                Present();
            }

            Stats.Record(started, drawn, Stopwatch.GetTimestamp(), screen, line);
            window.WaitForNextFrame();
        }

        var pictures = renderer.Pictures;
        var heap = GC.GetGCMemoryInfo();
        Log.Debug($"frames: {frames} run, {framesNotDrawn} of them not drawn (no change); {pictures.PagesLoaded} pages uploaded, {pictures.TextureBytes / 1048576.0:0.0} MB of textures now and {pictures.PeakTextureBytes / 1048576.0:0.0} MB at most; pictures made at run time {renderer.Images.PeakBytes / 1048576.0:0.0} MB at most; managed heap {heap.HeapSizeBytes / 1048576.0:0.0} MB, {heap.TotalCommittedBytes / 1048576.0:0.0} MB committed");
        if (options.FrameLog is { } frameLog)
        {
            Stats.WriteLog(frameLog);
        }

        return exitCode;
    }

    /// <summary>
    /// A frame while the player is away, or false when they are not: the game's time does not move, and the
    /// first frame back counts one frame's time, not the time away. A minimised window draws nothing and only
    /// looks at its events every <see cref="WindowPause.MinimisedWaitMs"/> ms; one still in view shows its picture
    /// (drawn again now and then, as a window uncovered needs it) and waits for the display as usual.
    /// </summary>
    private bool PausedFrame(CanvasView view)
    {
        if (!pause!.Check(window.IsFocused, window.IsMinimised, GameTime))
        {
            return false;
        }

        lastFrameStart = 0;
        if (pause.IsMinimised || view.IsEmpty)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(WindowPause.MinimisedWaitMs);
            return true;
        }

        var same = framesUndrawn < RedrawEveryFrames && renderer.ShowsAlready(frame.DrawList, view);
        if (!same && renderer.PreparePictures(frame.DrawList, view, wait: Stats.StartupMs is null))
        {
            framesUndrawn = 0;
            DrawFrame(view);
            Present();
        }
        else
        {
            framesUndrawn += same ? 1 : 0;
            framesNotDrawn++;
            Raylib.PollInputEvents();
        }

        window.WaitForNextFrame();
        return true;
    }

    /// <summary>
    /// Seconds from the last frame's start to this one's: raylib's own frame time counts only the frames it
    /// draws, and a frame that shows what the window shows already is not drawn.
    /// </summary>
    private float SinceLastFrame(long started)
    {
        var seconds = lastFrameStart == 0 ? 1f / Math.Max(window.FrameCap, 60) : (float)Stopwatch.GetElapsedTime(lastFrameStart, started).TotalSeconds;
        lastFrameStart = started;
        return seconds;
    }

    /// <summary>Keeps the number of the screen on top for the frame log, without asking the stack every frame.</summary>
    private void FollowScreens()
    {
        if (Scene.Services.Navigation is not { } screens)
        {
            return;
        }

        screen = screens.TopNumber;
        screens.TopChanged += number => screen = number;
    }

    private void DrawFrame(CanvasView view)
    {
        Raylib.BeginDrawing();
        renderer.Draw(frame.DrawList, view);
        foreach (var file in shots)
        {
            if (ShotPath(file) is { } path)
            {
                capture.CaptureWholeWindowAtEndOfFrame(image => WriteShot(path, image));
            }
        }

        shots.Clear();
        capture.EndOfFrame();
    }

    private void Present()
    {
        DesktopWindow.HoldScreenshotKey();
        Raylib.EndDrawing();
        if (Stats.StartupMs is null)
        {
            var ms = FrameStats.SinceProcessStart();
            Stats.RecordFirstFrame(ms);
            Log.Debug($"first frame shown {ms:0} ms after start, at {window.Width}x{window.Height}");
        }
    }

    /// <summary>
    /// Where a shot goes: --screenshot's file as given (made absolute at start), a script's inside the data
    /// folder and nowhere else; null, and the run fails, when a script's shot has no data folder to go to.
    /// </summary>
    private string? ShotPath(string file)
    {
        if (file == options.Screenshot)
        {
            return file;
        }

        var inside = DataDirectory is null ? null : Path.GetFullPath(Path.Combine(DataDirectory, file));
        if (inside is null || !inside.StartsWith(Path.TrimEndingDirectorySeparator(DataDirectory!) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"cannot write screenshot {file}: a script's shot goes inside the data folder, and this run has none to write to");
            exitCode = exitCode == 0 ? 1 : exitCode;
            return null;
        }

        return inside;
    }

    private void WriteShot(string path, Engine.Resources.RgbImage image)
    {
        try
        {
            PngFile.Write(path, image);
            Log.Info($"screenshot {LogPath.Of(path, DataDirectory)} ({image.Width}x{image.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write screenshot {path}: {e.Message}");
            exitCode = exitCode == 0 ? 1 : exitCode;
        }
    }

    private void Finish(ScenarioResult result)
    {
        if (result.Passed)
        {
            Log.Info($"script {options.Script}: {result}");
            return;
        }

        exitCode = 1;
        foreach (var failure in result.Failures)
        {
            Log.Error($"script {options.Script}: {failure}");
            Console.Error.WriteLine($"{options.Script}: {failure}");
        }
    }

    void IScenarioHost.PointerPress(Vector2 at) => Scene.Input.Press(at);

    void IScenarioHost.PointerMove(Vector2 to) => Scene.Input.Move(to);

    void IScenarioHost.PointerRelease(Vector2 at) => Scene.Input.Release(at);

    void IScenarioHost.KeyDown(string name) => Scene.Input.KeyDown(name);

    public SceneObject? FindActive(string path) => ScenarioTargets.FindActive(Scene, path);

    /// <summary>Background work under way (the worker's), or its outcome posted back and not yet run.</summary>
    public bool IsSettling => Scene.HasPostedWork || (Scene.Services.Work is WorkerThread { IsBusy: true });

    /// <summary>A relative file goes under the data directory; the shot is taken at the end of the coming frame.</summary>
    public void TakeScreenshot(string file) => shots.Add(file);
}
