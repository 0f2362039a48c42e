using System.Numerics;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Storage;

namespace Threadly.Engine.Hosting;

/// <summary>
/// What a scenario drives and checks: a headless scene in tests, a real window in the program.
/// Input calls queue events for the coming frame; the host runs frames between calls to
/// <see cref="ScenarioRunner.Update"/>.
/// </summary>
public interface IScenarioHost
{
    /// <summary>The scene the scenario plays in.</summary>
    Scene Scene { get; }

    /// <summary>Queues a pointer press at a canvas point (origin at the centre, y up).</summary>
    void PointerPress(Vector2 at);

    void PointerMove(Vector2 to);

    void PointerRelease(Vector2 at);

    /// <summary>Queues a key-down ("Escape" is the back key).</summary>
    void KeyDown(string name);

    /// <summary>The frontmost active object matching a scenario path; see <see cref="ScenarioTargets.FindActive"/>.</summary>
    SceneObject? FindActive(string path);

    /// <summary>Seconds of the frame clock so far, not slowed by the time scale, so a paused game cannot stall a wait.</summary>
    double GameTime { get; }

    PreferenceStore Preferences { get; }

    Log Log { get; }

    /// <summary>Where the game's files live; null when it keeps nothing on disk.</summary>
    string? DataDirectory { get; }

    /// <summary>The navigation stack, bottom first, or null when the game registered none.</summary>
    IReadOnlyList<string>? NavigationStack { get; }

    /// <summary>Saves the frame being drawn to <paramref name="file"/> (a host without a window just notes it).</summary>
    void TakeScreenshot(string file);

    /// <summary>Whether background work, or its outcome on its way back to the scene, is still under way; expectations wait for it.</summary>
    bool IsSettling => Scene.HasPostedWork;
}
