using Threadly.Engine.Input;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Hosting;

/// <summary>
/// The frame every host runs, written once: the headless host and the window both call <see cref="Run"/>.
/// Before it the host queues the frame's input (a scenario's, the monkey's or the window's); in it, in order:
/// 1. tick: the scene runs its frame, with the frame time clamped by its time settings; the pointer router
///    routes the queued input at the scene's input phase, and the draw list is rebuilt when the frame commits;
/// 2. sound: the audio device advances by the frame's clamped real time, the time the scene counted.
/// After it a window draws the draw list and presents it.
/// </summary>
public sealed class HostFrame
{
    public HostFrame(Scene scene, DrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(drawList);
        Scene = scene;
        DrawList = drawList;
        Pointer = new PointerRouter(scene, drawList);
        scene.FrameCommitted += drawList.Build;
    }

    public Scene Scene { get; }

    /// <summary>What the last frame draws, back to front; the pointer hits what it holds.</summary>
    public DrawList DrawList { get; }

    public PointerRouter Pointer { get; }

    /// <summary>
    /// Runs one frame of <paramref name="frameTime"/> seconds of real time. The sound device advances even
    /// when the tick throws (a monkey run reports that and goes on), so it never falls behind the scene.
    /// </summary>
    public void Run(float frameTime)
    {
        try
        {
            Scene.Tick(frameTime);
        }
        finally
        {
            Scene.Services.Audio.Update(Scene.Clock.UnscaledDeltaTime);
        }
    }
}
