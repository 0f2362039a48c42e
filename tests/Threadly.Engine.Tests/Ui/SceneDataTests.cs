/*
 * Loads a small screen from JSON and runs it, to show that the loaded components work and do not
 * merely parse. The test writes the file into a temporary folder, hands that folder to a
 * SceneLoader, and then finds the objects by name. Checks on the parsed values come first, then
 * the scene is ticked and dragged. The folder is made in the constructor and removed in Dispose,
 * which xUnit calls around each test.
 */
using System.Numerics;
using Threadly.Engine.Data;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

/// <summary>The UI components as scene data writes them: names, enums, easings, rectangles and bindings.</summary>
public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that overlap from sharing or deleting one another's folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "threadly-ui-" + Guid.NewGuid().ToString("N"));

    public SceneDataTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Tweens_drags_and_buttons_load_from_scene_data_and_run()
    {
        File.WriteAllText(Path.Combine(folder, "Screen.json"), """
            {
              "objects": [
                {
                  "name": "Hand",
                  "position": [175, -430],
                  "components": [
                    { "type": "Panel", "Width": 100, "Height": 100 },
                    { "type": "BoxCollider", "Size": [100, 100] },
                    { "type": "TweenScale", "From": [1, 1, 1], "To": [2, 2, 1], "Duration": 0.5, "Easing": "BounceOut",
                      "OnFinished": [ { "target": "@Hand", "call": "Hit" } ] },
                    { "type": "DragObject", "Bounds": { "Left": 0, "Bottom": -500, "Right": 300, "Top": 0 } },
                    { "type": "UiCounter" }
                  ]
                },
                {
                  "name": "Title",
                  "components": [
                    { "type": "TweenRotation", "From": -8, "To": 8, "Duration": 1.0, "Style": "PingPong", "Easing": "EaseInOut", "Enabled": false }
                  ]
                }
              ]
            }
            """);
        var world = new UiWorld();
        // UiCounter lives in the test assembly, so that assembly is passed in for the loader to
        // find the type by name.
        new SceneLoader(folder, [typeof(UiCounter).Assembly]).Load(world.Scene, "Screen.json");
        var hand = world.Scene.Find("Hand")!;
        var title = world.Scene.Find("Title")!;
        Assert.Equal(EasingKind.BounceOut, hand.GetComponent<TweenScale>()!.Easing.Kind);
        Assert.Equal(TweenStyle.PingPong, title.GetComponent<TweenRotation>()!.Style);
        Assert.Equal(Vector3.One, hand.LocalScale);

        // 0.6 s passes the 0.5 s scale tween's end, so its bound Hit has run once. The title's
        // tween is loaded disabled, so its rotation stays 0 instead of taking the From of -8.
        world.Run(0.6f);
        Assert.Equal(new Vector3(2, 2, 1), hand.LocalScale);
        Assert.Equal(1, hand.GetComponent<UiCounter>()!.Count);
        Assert.Equal(0f, title.LocalRotation);

        // The hand is grabbed at its centre. The pointer ends at x = 500, which Bounds limits to
        // 300, while y = -400 lies inside the bounds and is kept.
        world.Drag(new Vector2(175, -430), new Vector2(500, -400));
        Assert.Equal(new Vector3(300, -400, 0), hand.LocalPosition);
    }
}
