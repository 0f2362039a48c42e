using Threadly.Desktop.Audio;
using Threadly.Desktop.Capture;
using Threadly.Desktop.Hosting;
using Threadly.Desktop.Platform;
using Threadly.Desktop.Rendering;
using Threadly.Desktop.Window;
using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Data;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Game;

namespace Threadly.Desktop;

/// <summary>The program: the one place where the real window, sound, files and system services are wired into the game.</summary>
internal static class Program
{
    private const int ExitUsage = 2;
    private const int ExitStartFailed = 3;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Threadly: {e.Message}");
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Rendering SVG takes a lot of code to load and set up; warm it up while the window opens (nothing
        // waits for it). Where earlier runs left rendered pictures, the first screen most likely needs none
        // rendered, and that code and its memory are better not loaded at all.
        var folders = UserFolders.ForThisMachine(options.DataDir);
        if (RenderCache.IsEmpty(RenderCache.FolderIn(folders.DataFolder)))
        {
            _ = Task.Run(SvgRasterizer.WarmUp);
        }

        // On the command line a screenshot's file is where the user stands; in a script it is under the data folder.
        if (options.Screenshot is { } screenshot)
        {
            options = options with { Screenshot = Path.GetFullPath(screenshot) };
        }

        Scenario? scenario = null;
        if (options.Script is { } script)
        {
            try
            {
                scenario = Scenario.Load(script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScenarioParseException)
            {
                Console.Error.WriteLine($"Threadly: cannot run script {script}: {e.Message}");
                return ExitUsage;
            }
        }

        var log = new Log { ShowDebug = options.Verbose };
        log.AddSink(new ConsoleLogSink());
        FileLogSink? logFile = null;
        try
        {
            folders.CreateMissing();
            logFile = new FileLogSink(folders.LogFile);
            log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot write the log file in {folders.DataFolder}: {e.Message}");
        }

        try
        {
            return Run(options, scenario, folders, log);
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static int Run(DesktopOptions options, Scenario? scenario, UserFolders folders, Log log)
    {
        try
        {
            DesktopWindow.CheckDisplay(log);
        }
        catch (InvalidOperationException e)
        {
            log.Error($"cannot open the window: {e.Message}");
            return ExitStartFailed;
        }

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var resources = new FolderResources(assets, log);
        var capture = new FrameCapture(log);
        var platform = new DesktopPlatform(folders, log);
        var preferences = new PreferenceStore(new FilePreferenceFile(folders.PreferencesFile), log);

        // The sound device opens on the loader's thread (see SceneStart), which completes the services.
        EngineServices WithSound(IAudioOutput audio) => new()
        {
            Resources = resources,
            Audio = audio,
            Capture = capture,
            Platform = platform,
            Preferences = preferences,
        };

        var pictureCache = new RenderCache(RenderCache.FolderIn(folders.DataFolder), log);
        // Both pass to the renderer, which disposes them; a start that fails before it ends the process.
#pragma warning disable CA2000
        var pictures = new PictureTextures(resources, pictureCache, log);
        var fonts = new FontCache(log);
#pragma warning restore CA2000

        // The scene loads and the first screen's pictures render while the window opens (see SceneStart).
        var loading = Task.Run(() => SceneStart.Run(options, scenario, WithSound, pictures, assets, log));
        try
        {
            return Play(options, scenario, folders, log, loading, pictures, fonts, capture, (assets, pictureCache));
        }
        finally
        {
            // The window may have failed while the scene was still loading; the sound device is the loaded scene's.
            Task.WaitAny(loading);
            (SceneStart.SoundOf(loading) as IDisposable)?.Dispose();
            pictureCache.Flush(TimeSpan.FromSeconds(5));
            pictureCache.Prune(RenderCache.SizeCap);
            platform.WaitForLaunches(TimeSpan.FromSeconds(2));
        }
    }

    /// <param name="icon">Where the window's icon is drawn and rendered pictures are kept.</param>
    private static int Play(DesktopOptions options, Scenario? scenario, UserFolders folders, Log log, Task<LoadedScene?> loading, PictureTextures pictures, FontCache fonts, FrameCapture capture, (string Assets, RenderCache Cache) icon)
    {
        DesktopWindow window;
        try
        {
            // Disposed by the using below, once it has opened.
#pragma warning disable CA2000
            window = DesktopWindow.Open(options.WindowWidth, options.WindowHeight, options.FullScreen, capFrames: options.FixedDt is null);
#pragma warning restore CA2000
        }
        catch (InvalidOperationException e)
        {
            log.Error($"cannot open the window: {e.Message}");
            return ExitStartFailed;
        }

        using var windowScope = window;
        WindowIcon.Set(icon.Assets, icon.Cache, log);
        log.Info($"window {window.Width}x{window.Height}; data in {folders.DataFolder}");
        log.Debug(window.FrameCap > 0 ? $"frames wait for the display: {window.FrameCap} a second at most" : "frames wait for nothing (a fixed time step)");
        using var renderer = new CanvasRenderer(pictures, fonts);
        if (!loading.IsCompleted)
        {
            renderer.WarmUp();
        }

        if (loading.GetAwaiter().GetResult() is not { } loaded)
        {
            return ExitStartFailed;
        }

        // The scene was made current on the loader's thread; from here on it runs on this one.
        loaded.Scene.MakeCurrent();
        if (log.ShowDebug)
        {
            ScreenLog.Follow(loaded.Scene);
        }

        var host = new WindowHost(loaded.Scene, loaded.DrawList, window, renderer, capture, options, folders.DataFolder);
        var code = host.Run(scenario);
        if (window.EndSignal is { } signal)
        {
            log.Info($"asked to end ({signal}); the window closed");
        }

        loaded.Scene.NotifyApplicationQuit();
        if (options.Stats)
        {
            Console.WriteLine(host.Stats);
        }

        return code;
    }
}
