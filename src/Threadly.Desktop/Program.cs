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
using Threadly.Engine.Time;
using Threadly.Game.Data;

namespace Threadly.Desktop;

/// <summary>The program: the one place where the real window, sound, files and system services are wired into the game.</summary>
internal static class Program
{
    private const int ExitUsage = 2;
    private const int ExitStartFailed = 3;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        NativeHeap.MapLargeBlocks();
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

        // The game's own folders: no link followed at the last step, no pipe opened. A scenario or the user's
        // folder settings may well be links, but never a pipe or a device either.
        var files = new RegularFileOpener();
        var theirFiles = new RegularFileOpener(followLinks: true);
        var folders = UserFolders.ForThisMachine(AppInfo.FolderName, options.DataDir, PasswordDatabase.Home, theirFiles);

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
                scenario = Scenario.Load(script, theirFiles);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ScenarioParseException)
            {
                Console.Error.WriteLine($"Threadly: cannot run script {script}: {e.Message}");
                return ExitUsage;
            }
        }

        var log = new Log { ShowDebug = options.Verbose };
        // A parent who starts the game from a terminal sees nothing while all is well: the managers' own
        // bookkeeping goes to the log file, and to the terminal too with --verbose.
        log.AddSink(new ConsoleLogSink { Hides = options.Verbose ? null : IsBookkeeping });
        using var storage = DataFolderStorage.Open(folders, files, log);
        try
        {
            return Run(options, scenario, folders, storage, files, log);
        }
        finally
        {
            storage.CloseLog();
        }
    }

    private static int Run(DesktopOptions options, Scenario? scenario, UserFolders folders, DataFolderStorage storage, RegularFileOpener files, Log log)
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
        BakedResources resources;
        try
        {
            resources = new BakedResources(BakedIndex.Read(Path.Combine(AppContext.BaseDirectory, BakedIndex.FolderName)), log);
        }
        catch (InvalidDataException e)
        {
            log.Error($"cannot start: {e.Message}");
            return ExitStartFailed;
        }

        // Earlier versions kept pictures rendered at run time in the data folder; the pictures come baked now.
        if (storage.StoresNothing is null)
        {
            _ = Task.Run(() => ForgetOldPictureCache(folders.DataFolder));
        }

        var capture = new FrameCapture(log);
        var platform = new DesktopPlatform(folders, log, storesNothing: storage.StoresNothing, files: files);
        using var worker = new WorkerThread(log);

        // What the game reads back opens only when it is an ordinary file: a pipe in its place cannot hold up the start.
        // A copy of the game that does not own the data folder reads the preferences but never writes them.
        IPreferenceFile preferenceFile = folders.Unavailable is null ? new FilePreferenceFile(folders.PreferencesFile, files, clearsLeftovers: storage.OwnsFolder) : new MemoryPreferenceFile();
        var preferences = new PreferenceStore(preferenceFile, log, readOnly: storage.StoresNothing is not null);

        // The window opens as the player left it last time, unless the command line says otherwise.
        if (!options.WindowGiven && folders.Unavailable is null && WindowMemory.Read(folders.DataFolder, files) is { } remembered)
        {
            options = options with { WindowWidth = remembered.Width, WindowHeight = remembered.Height, FullScreen = remembered.FullScreen, WindowRemembered = true };
        }

        // Passes to the renderer, which disposes it.
#pragma warning disable CA2000
        var images = new RuntimeTextures();
#pragma warning restore CA2000

        // The sound device opens on the loader's thread (see SceneStart), which completes the services.
        EngineServices WithSound(IAudioOutput audio) => new()
        {
            Resources = resources,
            Audio = audio,
            Capture = capture,
            Platform = platform,
            // The game's rule for every file it reads: its scene data, and the album's photos the closet shows.
            Files = files,
            Preferences = preferences,
            Images = images,
            Work = worker,
        };

        // These pass to the renderer, which disposes them; a start that fails before it ends the process.
#pragma warning disable CA2000
        var pictures = new PicturePages(resources, log);
        var fonts = new FontCache(log);
#pragma warning restore CA2000

        // The scene loads and the first screen's pictures render while the window opens (see SceneStart).
        var loading = Task.Run(() => SceneStart.Run(options, scenario, WithSound, pictures, fonts, assets, log));
        try
        {
            return Play(options, scenario, storage.StoresNothing is null ? folders.DataFolder : null, folders, log, loading, pictures, fonts, images, capture);
        }
        finally
        {
            // The window may have failed while the scene was still loading; the sound device is the loaded scene's.
            Task.WaitAny(loading);
            (SceneStart.SoundOf(loading) as IDisposable)?.Dispose();
            platform.WaitForLaunches(TimeSpan.FromSeconds(2));
        }
    }

    private static int Play(DesktopOptions options, Scenario? scenario, string? dataFolder, UserFolders folders, Log log, Task<LoadedScene?> loading, PicturePages pictures, FontCache fonts, RuntimeTextures images, FrameCapture capture)
    {
        DesktopWindow window;
        log.Debug($"start-up: opening the window {FrameStats.SinceProcessStart():0} ms after start");
        try
        {
            // Disposed by the using below, once it has opened.
#pragma warning disable CA2000
            // A remembered size is brought inside the monitor once the window is open; a size asked for on the
            // command line is brought inside the screen before, so a huge one never costs its memory at all.
            var (width, height) = (options.WindowWidth, options.WindowHeight);
            if (XDisplay.ScreenSize is { } screen && XDisplay.FitInside(width, height, screen) is var fitted && fitted != (width, height))
            {
                log.Warning($"a {width}x{height} window does not fit the {screen.Width}x{screen.Height} screen; it opens at {fitted.Width}x{fitted.Height}");
                (width, height) = fitted;
            }

            window = DesktopWindow.Open(
                width, height, options.FullScreen, capFrames: options.FixedDt is null, bringInside: !options.WindowGiven,
                fitScreen: !options.WindowGiven && !options.WindowRemembered);
#pragma warning restore CA2000
        }
        catch (InvalidOperationException e)
        {
            log.Error($"cannot open the window: {e.Message}");
            return ExitStartFailed;
        }

        using var windowScope = window;
        log.Debug($"start-up: window open {FrameStats.SinceProcessStart():0} ms after start");
        WindowIcon.Set(Path.Combine(AppContext.BaseDirectory, BakedIndex.FolderName), log);
        log.Debug($"start-up: window icon set {FrameStats.SinceProcessStart():0} ms after start");
        log.Info(folders.Unavailable is null ? $"window {window.Width}x{window.Height}; data in {LogPath.Of(folders.DataFolder, null)}" : $"window {window.Width}x{window.Height}; nothing stored");
        log.Debug(window.FrameCap > 0 ? $"frames wait for the display: {window.FrameCap} a second at most" : "frames wait for nothing (a fixed time step)");
        using var renderer = new CanvasRenderer(pictures, fonts, images);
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

        var host = new WindowHost(loaded.Scene, loaded.DrawList, window, renderer, capture, options, dataFolder);
        var code = host.Run(scenario);
        RememberWindow(options, window, dataFolder, log);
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

    /// <summary>Keeps the window's size and full screen for the next run: a person's run only, not a script's or a tool's.</summary>
    private static void RememberWindow(DesktopOptions options, DesktopWindow window, string? dataFolder, Log log)
    {
        // A copy that stores nothing (another owns the folder, or there is none) keeps no window size either.
        if (dataFolder is null || options.Script is not null || options.Monkey is not null || options.Frames > 0 || options.Demo || options.Show is not null)
        {
            return;
        }

        try
        {
            WindowMemory.Write(dataFolder, window.Placement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot keep the window's size for the next run: {e.Message}");
        }
    }

    /// <summary>Removes the folder where earlier versions cached the pictures they rendered, without a word if that fails.</summary>
    private static void ForgetOldPictureCache(string dataFolder)
    {
        try
        {
            var cache = Path.Combine(dataFolder, "cache");
            var pictures = Path.Combine(cache, "pictures");
            if (Directory.Exists(pictures))
            {
                Directory.Delete(pictures, recursive: true);
                if (!Directory.EnumerateFileSystemEntries(cache).Any())
                {
                    Directory.Delete(cache);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only space given back; the next start tries again.
        }
    }

    private static bool IsBookkeeping(LogEntry entry) =>
        entry.Level == LogLevel.Information && entry.Message.StartsWith("[Singleton] ", StringComparison.Ordinal);
}
