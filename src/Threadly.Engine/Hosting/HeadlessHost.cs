using System.Numerics;
using System.Reflection;
using Threadly.Engine.Data;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Input;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;
using Threadly.Engine.Storage;
using Threadly.Engine.Texts;

namespace Threadly.Engine.Hosting;

/// <summary>
/// Runs the scene without a window, frame by frame as the window does (<see cref="HostFrame"/>): in-memory
/// backends (preferences in a file when a data directory is given), a manual clock that advances a fixed
/// frame time per frame, and scenario-style input. The draw list is rebuilt after every frame, so the
/// pointer hits what would have been drawn.
/// Input helpers (<see cref="PressAt"/>, <see cref="Tap"/>, ...) run the frames they need;
/// <see cref="Key"/> only queues.
/// </summary>
public sealed class HeadlessHost : IScenarioHost
{
    private readonly SceneLoader loader;
    private readonly HostFrame frame;

    /// <param name="assetsRoot">The folder scene data is read from.</param>
    /// <param name="dataDirectory">Where the game's files go; null keeps preferences in memory and writes nothing.</param>
    /// <param name="assemblies">Where scene data finds component types; the engine's own is always included.</param>
    /// <param name="frameTime">Game time each frame advances, in seconds.</param>
    /// <param name="sceneFiles">Scene files already read by other hosts on this thread, reused while their bytes are unchanged.</param>
    /// <param name="language">The language of the scene's texts (assets/Texts), where the assets have texts.</param>
    public HeadlessHost(string assetsRoot, string? dataDirectory, IEnumerable<Assembly> assemblies, float frameTime = 1f / 60f, SceneFileCache? sceneFiles = null, string language = TextTable.English)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), "a frame must advance some time");
        }

        FrameTime = frameTime;
        Log = new Log();
        IPlatform platform = new MemoryPlatform();
        if (dataDirectory is null)
        {
            Preferences = new PreferenceStore(new MemoryPreferenceFile(), Log);
        }
        else
        {
            var folders = UserFolders.Under(dataDirectory);
            folders.CreateMissing();
            DataDirectory = folders.DataFolder;
            Preferences = new PreferenceStore(new FilePreferenceFile(folders.PreferencesFile), Log);
            platform = new MemoryPlatform { DataFolder = folders.DataFolder, PicturesFolder = folders.PicturesFolder, FilesOnDisk = true };
        }

        // Real picture names and sound lengths, so a misspelt name in scene data shows up in tests.
        var drawList = new DrawList();
        Capture = new HeadlessCapture(drawList);
        Scene = new Scene(
            new EngineServices
            {
                Resources = new FolderResources(assetsRoot, Log),
                Audio = new Audio.SilentAudio(assetsRoot),
                Preferences = Preferences,
                Platform = platform,
                Files = PlainFileOpener.Instance,
                Capture = Capture,
                Texts = TextTable.LoadOrEmpty(assetsRoot, language),
                Images = new MemoryImages(),
                Work = Time.InlineWork.Instance,
            },
            Log);
        frame = new HostFrame(Scene, drawList);

        // After the draw list is built: the frame's end, where a window would read its pixels.
        Scene.FrameCommitted += _ => Capture.EndOfFrame();
        loader = new SceneLoader(assetsRoot, assemblies, sceneFiles);
    }

    public Scene Scene { get; }

    public Log Log { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>What the last frame would have drawn, back to front.</summary>
    public DrawList DrawList => frame.DrawList;

    public PointerRouter Pointer => frame.Pointer;

    /// <summary>Reads frames for the game's photos and shared pictures; see <see cref="HeadlessCapture"/>.</summary>
    public HeadlessCapture Capture { get; }

    /// <summary>What the game asked of the device.</summary>
    public MemoryPlatform Platform => (MemoryPlatform)Scene.Services.Platform;

    public float FrameTime { get; }

    /// <summary>The full path of the data directory, or null when the game keeps nothing on disk.</summary>
    public string? DataDirectory { get; }

    public double GameTime => Scene.Clock.UnscaledTime;

    public IReadOnlyList<string>? NavigationStack => Scene.Services.Navigation?.Stack;

    /// <summary>Files under the data directory, relative to it with '/' between folders, in ordinal order.</summary>
    public IReadOnlyList<string> FilesWritten
    {
        get
        {
            if (DataDirectory is null || !Directory.Exists(DataDirectory))
            {
                return [];
            }

            var files = Directory.GetFiles(DataDirectory, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(DataDirectory, f).Replace('\\', '/'))
                .ToList();
            files.Sort(StringComparer.Ordinal);
            return files;
        }
    }

    /// <summary>Loads a scene data file, runs the first commit (every Start) and one frame.</summary>
    public IReadOnlyList<SceneObject> Load(string relativePath)
    {
        var roots = loader.Load(Scene, relativePath);
        Scene.CommitPending();
        Step();
        return roots;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            frame.Run(FrameTime);
        }
    }

    /// <summary>Runs whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds) => Step(Math.Max(0, (int)Math.Ceiling((seconds / FrameTime) - 1e-4)));

    /// <summary>Presses at a canvas point and runs one frame.</summary>
    public void PressAt(Vector2 at)
    {
        Scene.Input.Press(at);
        Step();
    }

    public void MoveTo(Vector2 to)
    {
        Scene.Input.Move(to);
        Step();
    }

    public void ReleaseAt(Vector2 at)
    {
        Scene.Input.Release(at);
        Step();
    }

    /// <summary>Queues a key-down for the next frame ("Escape" is the back key).</summary>
    public void Key(string name) => Scene.Input.KeyDown(name);

    public SceneObject? FindActive(string path) => ScenarioTargets.FindActive(Scene, path);

    /// <summary>Presses the object's hit centre, runs a frame, releases, runs a frame.</summary>
    public void Tap(string path) => RunStep($"tap {path}");

    public void Press(string path) => RunStep($"press {path}");

    /// <summary>Releases the pointer where it last was and runs a frame.</summary>
    public void Release() => ReleaseAt(Pointer.Position);

    /// <summary>Presses the object, moves the pointer to <paramref name="to"/> over <paramref name="seconds"/>, and releases there.</summary>
    public void Drag(string path, Vector2 to, float seconds) =>
        RunStep(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"drag {path} {to.X} {to.Y} {seconds}"));

    /// <summary>Holds the object and swings it to and fro over the target's centre for <paramref name="seconds"/>, then releases.</summary>
    public void Rub(string path, string targetPath, float seconds) =>
        RunStep(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"rub {path} {targetPath} {seconds}"));

    /// <summary>Runs a scenario to its end: a file when <paramref name="fileOrText"/> names one, else the scenario text itself.</summary>
    public ScenarioResult RunScenario(string fileOrText)
    {
        ArgumentNullException.ThrowIfNull(fileOrText);
        var scenario = !fileOrText.Contains('\n', StringComparison.Ordinal) && File.Exists(fileOrText)
            ? Scenario.Load(fileOrText)
            : Scenario.Parse(fileOrText);
        return RunScenario(scenario);
    }

    public ScenarioResult RunScenario(Scenario scenario)
    {
        var runner = new ScenarioRunner(scenario);
        while (!runner.Update(this))
        {
            Step();
        }

        return runner.Result;
    }

    /// <summary>One step of scenario input, run here; a target that is not there is a mistake in the test.</summary>
    private void RunStep(string line)
    {
        var result = RunScenario(Scenario.Parse(line));
        if (!result.Passed)
        {
            throw new InvalidOperationException(result.Failures[0]);
        }
    }

    void IScenarioHost.PointerPress(Vector2 at) => Scene.Input.Press(at);

    void IScenarioHost.PointerMove(Vector2 to) => Scene.Input.Move(to);

    void IScenarioHost.PointerRelease(Vector2 at) => Scene.Input.Release(at);

    void IScenarioHost.KeyDown(string name) => Scene.Input.KeyDown(name);

    void IScenarioHost.TakeScreenshot(string file) => Log.Info($"shot {file}: not taken, there is no window");
}
