using System.Numerics;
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
/// Everything before the first frame that needs no window, in order: the sound device starts opening (beside
/// the rest, see <see cref="OpeningAudio"/>), the scene loads and runs its Start calls, its first draw list is built, the
/// baked pages that list draws from are read at the window's scale and the sizes of its text rasterised. It runs on a
/// worker thread while the main thread opens the window, which takes about as long; the pages are uploaded on the first frame.
/// Nothing else may touch the services or the pictures until it has finished.
/// </summary>
internal static class SceneStart
{
    /// <summary>The loaded scene, or null (with the reason logged and printed) when its data is broken.</summary>
    /// <param name="withSound">Makes the scene's services around the sound device opened here.</param>
    public static LoadedScene? Run(DesktopOptions options, Scenario? scenario, Func<IAudioOutput, EngineServices> withSound, PicturePages pictures, FontCache fonts, string assets, Log log)
    {
        // The device opens beside the scene's loading; the first sound the game asks for waits for it.
        var audio = options.Mute ? new SilentAudio(assets) : OpeningAudio.Start(() =>
        {
            var device = RaylibAudio.Open(assets, log);
            log.Debug($"start-up: sound device ready {FrameStats.SinceProcessStart():0} ms after start");
            return device;
        });

        // A script replays the same way every time; a child playing gets some variety.
        var scene = new Scene(withSound(audio), log) { Random = scenario is null ? new Random() : new Random(1) };
        if (!Load(scene, assets, options, log))
        {
            (audio as IDisposable)?.Dispose();
            return null;
        }

        scene.CommitPending();
        var drawList = new DrawList();
        drawList.Build(scene);
        log.Debug($"start-up: scene loaded {FrameStats.SinceProcessStart():0} ms after start");

        // In full screen the window's size is the monitor's, unknown until it opens: the first frame renders.
        if (!options.FullScreen)
        {
            var scale = new CanvasView(options.WindowWidth, options.WindowHeight).Scale;
            pictures.Preload(drawList.CommandSpan, scale);
            fonts.RenderAhead(TextPixelSizes(drawList, scale));
            log.Debug($"start-up: first screen's pages read {FrameStats.SinceProcessStart():0} ms after start");
        }

        return new LoadedScene(scene, drawList);
    }

    /// <summary>How tall the texts of the list come out in the window, in pixels.</summary>
    private static List<float> TextPixelSizes(DrawList drawList, float scale)
    {
        var sizes = new List<float>();
        foreach (ref readonly var command in drawList.CommandSpan)
        {
            if (command.Kind == DrawKind.Text && !string.IsNullOrEmpty(command.Text) && command.Color.A > 0f)
            {
                sizes.Add(command.FontSize * new Vector2(command.Transform.M21, command.Transform.M22).Length() * scale);
            }
        }

        return sizes;
    }

    /// <summary>The sound device of a finished start, for the program to close; null when the start failed.</summary>
    public static IAudioOutput? SoundOf(Task<LoadedScene?> start) =>
        start.IsCompletedSuccessfully ? start.Result?.Scene.Services.Audio : null;

    private static bool Load(Scene scene, string assets, DesktopOptions options, Log log)
    {
        if (options.Show is { } picture)
        {
            DevScene.Show(scene, picture);
            return true;
        }

        if (options.Demo)
        {
            DevScene.Build(scene);
            return true;
        }

        try
        {
            var language = Platform.DisplayLanguage.Choose(options.Language);
            GameSetup.LoadMainScene(scene, assets, language);
            log.Debug($"texts for grown-ups in '{language}'");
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
