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
        // Parsing SVG is a lot of code to compile; warm it up while the window opens. Nothing waits for it.
        _ = Task.Run(SvgRasterizer.WarmUp);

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

        var folders = UserFolders.ForThisMachine(options.DataDir);
        var log = new Log();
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
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options.WindowWidth, options.WindowHeight, options.FullScreen);
        }
        catch (InvalidOperationException e)
        {
            log.Error($"cannot open the window: {e.Message}");
            return ExitStartFailed;
        }

        using var windowScope = window;
        log.Info($"window {window.Width}x{window.Height}; data in {folders.DataFolder}");

        var resources = new FolderResources(assets, log);
        var audio = options.Mute ? new SilentAudio(assets) : RaylibAudio.Open(assets, log);
        var capture = new FrameCapture(log);
        var platform = new DesktopPlatform(folders, log);
        var services = new EngineServices
        {
            Resources = resources,
            Audio = audio,
            Capture = capture,
            Platform = platform,
            Preferences = new PreferenceStore(new FilePreferenceFile(folders.PreferencesFile), log),
        };

        var pictureCache = new RenderCache(Path.Combine(folders.DataFolder, "cache", "pictures"), log);
        var renderer = new CanvasRenderer(new PictureTextures(resources, pictureCache, log), new FontCache(log));
        try
        {
            // A script replays the same way every time; a child playing gets some variety.
            var scene = new Scene(log, services) { Random = scenario is null ? new Random() : new Random(1) };
            if (!Load(scene, assets, options.Demo, log))
            {
                return ExitStartFailed;
            }

            scene.CommitPending();
            var host = new WindowHost(scene, window, renderer, capture, options, folders.DataFolder);
            var code = host.Run(scenario);
            if (options.Stats)
            {
                Console.WriteLine(host.Stats);
            }

            return code;
        }
        finally
        {
            renderer.Dispose();
            (audio as IDisposable)?.Dispose();
            pictureCache.Flush(TimeSpan.FromSeconds(5));
            platform.WaitForLaunches(TimeSpan.FromSeconds(2));
        }
    }

    private static bool Load(Scene scene, string assets, bool demo, Log log)
    {
        if (demo)
        {
            DevScene.Build(scene);
            return true;
        }

        try
        {
            GameSetup.LoadMainScene(scene, assets);
            return true;
        }
        catch (SceneDataException e)
        {
            log.Error($"cannot load the game: {e.Message}");
            Console.Error.WriteLine($"Threadly: cannot load the game: {e.Message}");
            return false;
        }
    }
}
