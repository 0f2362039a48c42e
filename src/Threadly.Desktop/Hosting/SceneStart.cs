using Threadly.Desktop.Audio;
using Threadly.Desktop.Rendering;
using Threadly.Engine;
using Threadly.Engine.Audio;
using Threadly.Engine.Data;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Rendering;
using Threadly.Game;

namespace Threadly.Desktop.Hosting;

/// <summary>The scene, ready for its first frame, with the draw list it was first built into.</summary>
internal sealed record LoadedScene(Scene Scene, DrawList DrawList);

/// <summary>
/// Everything before the first frame that needs no window, in order: the sound device opens, the scene
/// loads and runs its Start calls, its first draw list is built, and the pictures that list draws are
/// rendered at the scale the window is asked for. It runs on a worker thread while the main thread
/// opens the window, which takes about as long; the pictures are uploaded on the first frame.
/// Nothing else may touch the services or the pictures until it has finished.
/// </summary>
internal static class SceneStart
{
    /// <summary>The loaded scene, or null (with the reason logged and printed) when its data is broken.</summary>
    /// <param name="withSound">Makes the scene's services around the sound device opened here.</param>
    public static LoadedScene? Run(DesktopOptions options, Scenario? scenario, Func<IAudioOutput, EngineServices> withSound, PictureTextures pictures, string assets, Log log)
    {
        var audio = options.Mute ? new SilentAudio(assets) : RaylibAudio.Open(assets, log);

        // A script replays the same way every time; a child playing gets some variety.
        var scene = new Scene(withSound(audio), log) { Random = scenario is null ? new Random() : new Random(1) };
        if (!Load(scene, assets, options.Demo, log))
        {
            (audio as IDisposable)?.Dispose();
            return null;
        }

        scene.CommitPending();
        var drawList = new DrawList();
        drawList.Build(scene);

        // In full screen the window's size is the monitor's, unknown until it opens: the first frame renders.
        if (!options.FullScreen)
        {
            pictures.RenderAhead(drawList.CommandSpan, new CanvasView(options.WindowWidth, options.WindowHeight).Scale);
        }

        return new LoadedScene(scene, drawList);
    }

    /// <summary>The sound device of a finished start, for the program to close; null when the start failed.</summary>
    public static IAudioOutput? SoundOf(Task<LoadedScene?> start) =>
        start.IsCompletedSuccessfully ? start.Result?.Scene.Services.Audio : null;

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
