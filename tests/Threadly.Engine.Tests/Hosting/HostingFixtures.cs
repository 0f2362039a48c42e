/*
 * Supplies what the hosting tests run against: components that react to taps and keys, a host
 * driven by hand, and a menu scene that uses the components. In that scene a tap target is bound
 * to ScenarioGame.Play, which pushes a screen, raises an event and saves a flag, leaving traces a
 * test can check. ManualHost stands apart from that scene: it notes the input a ScenarioRunner
 * asks for as text, and its clock moves only when told to.
 */
using System.Numerics;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Storage;
using Threadly.Engine.Tests.Data;
using Threadly.Engine.Time;

namespace Threadly.Engine.Tests.Hosting;

/// <summary>A tiny game: a navigation stack it registers, and a bound operation that moves on and saves a flag.</summary>
public sealed class ScenarioGame : Behaviour, IScreenFlow
{
    public List<string> Screens { get; } = ["Boot", "MainMenu"];

    public IReadOnlyList<string> Stack => Screens;

    /// <summary>
    /// Counted from zero, so the two starting screens give 1.
    /// </summary>
    public int TopNumber => Screens.Count - 1;

    /// <summary>
    /// Needs at least one screen; the list starts with two and this class only adds.
    /// </summary>
    public string? TopName => Screens[^1];

    public event Action<int>? TopChanged;

    /// <summary>
    /// Registers the game as the scene's navigation when it wakes; before that, nobody reading the
    /// services finds it there.
    /// </summary>
    protected internal override void Awake() => Scene.Services.Navigation = this;

    /// <summary>
    /// The screen is added before the event is raised, so listeners already see the new top, number
    /// 2 after the first call. A null argument is accepted and logs an empty name.
    /// </summary>
    public void Play(SceneObject? from)
    {
        Screens.Add("Workshop");
        TopChanged?.Invoke(TopNumber);
        Scene.Services.Preferences.SetInt("Played", 1);
        Log.Info($"played from {from?.Name}");
    }
}

/// <summary>Records the frames in which keys went down.</summary>
public sealed class KeyWatcher : Behaviour, IUpdate
{
    public List<long> BackFrames { get; } = [];

    public void Update(in FrameTime time)
    {
        if (Scene.Keys.BackPressed)
        {
            // Stores the frame's number, so a test can tell when the key went down and not only
            // that it did.
            BackFrames.Add(time.FrameCount);
        }
    }
}

/// <summary>A host whose clock the test moves by hand, recording what the runner queued.</summary>
internal sealed class ManualHost : IScenarioHost
{
    public Scene Scene { get; } = new(EngineServices.InMemory());

    public List<string> Events { get; } = [];

    public double GameTime { get; set; }

    public PreferenceStore Preferences { get; } = new(new MemoryPreferenceFile());

    public Log Log { get; } = new();

    public string? DataDirectory => null;

    /// <summary>
    /// Null means this host offers no navigation stack.
    /// </summary>
    public IReadOnlyList<string>? NavigationStack => null;

    /// <summary>
    /// The pointer methods only record. "0.#" rounds to one decimal and drops a zero, so 12.04
    /// becomes "12".
    /// </summary>
    public void PointerPress(Vector2 at) => Events.Add($"press {at.X:0.#},{at.Y:0.#}");

    public void PointerMove(Vector2 to) => Events.Add($"move {to.X:0.#},{to.Y:0.#}");

    public void PointerRelease(Vector2 at) => Events.Add($"release {at.X:0.#},{at.Y:0.#}");

    public void KeyDown(string name) => Events.Add($"key {name}");

    /// <summary>
    /// Looks in the real scene, so objects a test adds there can be found by path.
    /// </summary>
    public SceneObject? FindActive(string path) => ScenarioTargets.FindActive(Scene, path);

    public void TakeScreenshot(string file) => Events.Add($"shot {file}");

    /// <summary>Calls Update once per "frame", advancing the clock after each, until the run ends.</summary>
    public int RunFrames(ScenarioRunner runner, double frameTime, int limit = 1000)
    {
        var frames = 0;
        // Update returns true once the run has ended. The clock moves only after a false, so the
        // first call sees GameTime just as the test set it.
        while (!runner.Update(this))
        {
            GameTime += frameTime;
            // Turns a scenario that never ends into a failure: with the default limit, the 1001st
            // unfinished update throws.
            if (++frames > limit)
            {
                throw new InvalidOperationException("the scenario never finished");
            }
        }

        // Counts the unfinished updates only: a run that ends on its third call returns 2.
        return frames;
    }
}

internal static class HostingScenes
{
    /// <summary>A menu whose play button is bound to the game with the menu as argument.</summary>
    public const string Menu = """
        { "objects": [
          { "name": "Game", "components": [ { "type": "ScenarioGame" }, { "type": "KeyWatcher" } ] },
          { "name": "Menu", "children": [
            { "name": "PlayButton", "position": [100, 50], "components": [
              { "type": "BoxCollider", "Size": [80, 40] },
              { "type": "LoaderTapTarget", "OnClick": [ { "target": "@@Game", "call": "Play", "arg": "@Menu" } ] } ] },
            { "name": "Hidden", "active": false }
          ] },
          { "name": "Chalk", "position": [-300, 0], "components": [ { "type": "CircleCollider", "Radius": 30 }, { "type": "LoaderTapTarget" } ] },
          { "name": "Cloth", "position": [200, -100], "components": [ { "type": "BoxCollider", "Offset": [10, 0] } ] }
        ] }
        """;

    /// <summary>
    /// The menu is written before the host loads it. The assembly holding ScenarioGame is passed in
    /// so that the test's own component types can be found by name; without it the scene could not
    /// be bound.
    /// </summary>
    public static HeadlessHost Boot(TestAssets assets, string? dataDirectory = null)
    {
        assets.With("Menu.json", Menu);
        var host = new HeadlessHost(assets.Root, dataDirectory, [typeof(ScenarioGame).Assembly]);
        host.Load("Menu.json");
        return host;
    }
}
