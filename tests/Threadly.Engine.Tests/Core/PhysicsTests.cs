/*
 * Checks the overlap events sent to handlers and the geometry of the colliders behind them. Most
 * event tests use Setup, move the tool between ticks and compare what each Toucher recorded; a
 * tick is a multiple of the 0.02 s fixed step, so its length decides how many steps are seen. The
 * shape tests ask the colliders directly and need no tick.
 */
using System.Numerics;
using Threadly.Engine.Physics;

namespace Threadly.Engine.Tests.Core;

public sealed class PhysicsTests
{
    private sealed class Toucher : Behaviour, IOverlapHandler
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Lets a handler switch off the other collider while the overlap events are still being
        /// sent.
        /// </summary>
        public bool DisableOtherOnStay { get; set; }

        public void OnOverlapBegin(Collider self, Collider other) => Events.Add("begin " + other.Owner.Name);

        public void OnOverlapStay(Collider self, Collider other)
        {
            Events.Add("stay " + other.Owner.Name);
            if (DisableOtherOnStay)
            {
                other.Enabled = false;
            }
        }

        public void OnOverlapEnd(Collider self, Collider other) => Events.Add("end " + other.Owner.Name);
    }

    /// <summary>
    /// The box spans x from 75 to 125 and the circle at the origin reaches only 10, so the two
    /// begin apart. Moving the tool to x 80 puts its centre inside the box.
    /// </summary>
    private static (Scene Scene, Toucher Tool, Toucher Target, BoxCollider TargetBox) Setup()
    {
        var scene = new Scene(EngineServices.InMemory());
        var tool = scene.CreateObject("tool");
        tool.AddComponent(new CircleCollider { Radius = 10 });
        var toolHandler = tool.AddComponent<Toucher>();
        var target = scene.CreateObject("target");
        target.LocalPosition = new Vector3(100, 0, 0);
        var box = (BoxCollider)target.AddComponent(new BoxCollider { Size = new Vector2(50, 50) });
        var targetHandler = target.AddComponent<Toucher>();
        return (scene, toolHandler, targetHandler, box);
    }

    [Fact]
    public void Begin_comes_once_and_stay_every_step_on_both_objects()
    {
        var (scene, tool, target, _) = Setup();
        scene.Tick(0.02f);
        Assert.Empty(tool.Events);

        tool.Owner.LocalPosition = new Vector3(80, 0, 0);
        scene.Tick(0.06f);
        // 0.06 s makes three steps: the first brings the begin and also a stay, the other two a
        // stay each.
        Assert.Equal(["begin target", "stay target", "stay target", "stay target"], tool.Events);
        Assert.Equal(["begin tool", "stay tool", "stay tool", "stay tool"], target.Events);

        tool.Owner.LocalPosition = Vector3.Zero;
        scene.Tick(0.02f);
        Assert.Equal("end target", tool.Events[^1]);
    }

    [Fact]
    public void A_disabled_collider_takes_no_events_even_when_switched_off_mid_overlap()
    {
        var (scene, tool, target, box) = Setup();
        tool.Owner.LocalPosition = new Vector3(80, 0, 0);
        tool.DisableOtherOnStay = true;
        scene.Tick(0.06f);
        // Three steps run, but the first stay disables the box. The tool hears the end once and
        // nothing from then on.
        Assert.Equal(["begin target", "stay target", "end target"], tool.Events);
        Assert.False(box.Enabled);

        box.Enabled = true;
        tool.DisableOtherOnStay = false;
        tool.Events.Clear();
        scene.Tick(0.02f);
        // Enabling the box again counts as a new overlap, so it begins afresh although nothing
        // moved.
        Assert.Equal(["begin target", "stay target"], tool.Events);
        _ = target;
    }

    [Fact]
    public void A_handler_on_one_side_is_enough_and_one_added_mid_overlap_hears_it_begin()
    {
        var scene = new Scene(EngineServices.InMemory());
        scene.CreateObject("plain").AddComponent(new BoxCollider { Size = new Vector2(50, 50) });
        var tool = scene.CreateObject("tool");
        // The circle covers x from 20 to 40 and the box reaches 25, so they overlap from the first
        // step.
        tool.LocalPosition = new Vector3(30, 0, 0);
        tool.AddComponent(new CircleCollider { Radius = 10 });
        scene.Tick(0.02f);

        var handler = tool.AddComponent<Toucher>();
        scene.Tick(0.04f);
        // The overlap is older than the handler, yet the handler gets its begin first, then a stay
        // for each of the two steps.
        Assert.Equal(["begin plain", "stay plain", "stay plain"], handler.Events);
    }

    [Theory]
    [InlineData(25f, 0f, true)]
    [InlineData(25.01f, 0f, false)]
    [InlineData(-25f, 25f, true)]
    [InlineData(0f, -25.5f, false)]
    public void A_box_contains_points_on_its_edges(float x, float y, bool inside)
    {
        var (_, _, _, box) = Setup();
        // The box is centred at x 100 with a half size of 25, so an offset of 25 lies on the edge
        // and counts as inside, while 25.01 does not.
        Assert.Equal(inside, box.ContainsPoint(new Vector2(100 + x, y)));
    }

    [Fact]
    public void Rotated_and_scaled_boxes_overlap_by_their_real_shape()
    {
        var scene = new Scene(EngineServices.InMemory());
        var a = scene.CreateObject("a");
        var boxA = (BoxCollider)a.AddComponent(new BoxCollider { Size = new Vector2(100, 10) });
        var b = scene.CreateObject("b");
        b.LocalPosition = new Vector3(0, 40, 0);
        var boxB = (BoxCollider)b.AddComponent(new BoxCollider { Size = new Vector2(10, 10) });
        // The flat box covers y from -5 to 5 and the small one from 35 to 45, which leaves a gap
        // of 30.
        Assert.False(boxA.Overlaps(boxB));

        a.LocalRotation = 90f;
        // Turned upright, the long side covers y from -50 to 50.
        Assert.True(boxA.Overlaps(boxB));

        a.LocalRotation = 0f;
        a.LocalScale = new Vector3(1, 8, 1);
        // Scaling the height by 8 gives 80, so y runs from -40 to 40 and reaches past 35.
        Assert.True(boxA.Overlaps(boxB));
    }
}
