/*
 * Checks that an animation clip stored in scene data ties its timed events to component methods.
 * Both tests write the same scene to a temporary folder with a different operation name and load
 * it: an unknown name must fail during the load, a real one must run when the scene ticks.
 */
using Threadly.Engine.Animation;
using Threadly.Engine.Data;

namespace Threadly.Engine.Tests.Data;

public sealed class ClipDataTests : IDisposable
{
    private readonly TestAssets assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Each test swaps the word OPERATION for a method name before the file is written.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Scissors", "components": [
            { "type": "LoaderReceiver" },
            { "type": "ClipPlayer", "DefaultClip": "Snip", "Clips": [
                { "Name": "Snip", "Length": 1,
                  "PositionKeys": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [100, 0, 0] } ],
                  "Events": [ { "Time": 0.5, "Operation": "OPERATION" } ] } ] } ] } ] }
        """;

    [Fact]
    public void A_clip_event_is_checked_when_the_scene_loads()
    {
        var file = assets.With("Clip.json", Scene.Replace("OPERATION", "NoSuchOperation", StringComparison.Ordinal));
        var error = Assert.Throws<SceneDataException>(() => file.Loader().Load(new Scene(EngineServices.InMemory()), "Clip.json"));
        Assert.Contains("Clip.json: Scissors: ClipPlayer:", error.Message, StringComparison.Ordinal);
        Assert.Contains("NoSuchOperation", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_with_a_real_operation_loads_and_plays()
    {
        var scene = new Scene(EngineServices.InMemory());
        var roots = assets.With("Clip.json", Scene.Replace("OPERATION", nameof(LoaderReceiver.Ping), StringComparison.Ordinal)).Loader().Load(scene, "Clip.json");
        var player = roots[0].GetComponent<ClipPlayer>()!;
        Assert.True(player.Play("Snip"));
        // Forty steps of 1/30 second make about 1.33 seconds, past the event at 0.5 and the end at
        // 1, so exactly one Ping and x resting at 100 also show that the clip does not start over.
        for (var i = 0; i < 40; i++)
        {
            scene.Tick(1f / 30f);
        }

        Assert.Equal(["Scissors.Ping"], roots[0].GetComponent<LoaderReceiver>()!.Calls);
        Assert.Equal(100f, roots[0].LocalPosition.X, 0.01f);
    }
}
