/*
 * Checks which object receives a press, drag, release or click. World connects a scene to a draw
 * list and a pointer router, and Target places a box collider with a Tap that records its events.
 * Every test ticks once before any input, so that the draw list given to the router has been built
 * from the placed objects. Input is then queued on the scene, and a second tick delivers it.
 */
using System.Numerics;
using Threadly.Engine.Input;
using Threadly.Engine.Physics;
using Threadly.Engine.Rendering;

namespace Threadly.Engine.Tests.Core;

public sealed class PointerTests
{
    private sealed class Tap : Behaviour, IPointerHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(in PointerEvent e) => Events.Add("down");

        public void OnPointerUp(in PointerEvent e) => Events.Add("up");

        public void OnPointerClick(in PointerEvent e) => Events.Add("click");

        public void OnPointerDrag(in PointerEvent e) => Events.Add($"drag {e.Delta.X:0}");
    }

    private static (Scene, DrawList) World()
    {
        var scene = new Scene(EngineServices.InMemory());
        var list = new DrawList();
        // No method of the router is called from here, so its constructor has to connect it to the
        // scene's input.
        _ = new PointerRouter(scene, list);
        scene.FrameCommitted += list.Build;
        return (scene, list);
    }

    private static Tap Target(Scene scene, string name, Vector2 at, Vector2 size)
    {
        var obj = scene.CreateObject(name);
        obj.LocalPosition = new Vector3(at, 0);
        obj.AddComponent(new BoxCollider { Size = size });
        return obj.AddComponent<Tap>();
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_and_a_release_over_it_clicks()
    {
        var (scene, _) = World();
        var below = Target(scene, "below", Vector2.Zero, new Vector2(200, 200));
        // Made later at the same place, so it lies on top; it reaches 50 from the centre, the
        // lower one 100.
        var above = Target(scene, "above", Vector2.Zero, new Vector2(100, 100));
        scene.Tick(0.016f);

        // The point is the very corner of the upper box, which still counts as a hit. Press and
        // release are queued together and handled in order within one tick.
        scene.Input.Press(new Vector2(50, 50));
        scene.Input.Release(new Vector2(50, 50));
        scene.Tick(0.016f);
        Assert.Equal(["down", "up", "click"], above.Events);
        Assert.Empty(below.Events);

        // x 90 is outside the upper box and inside the lower one.
        scene.Input.Press(new Vector2(90, 0));
        scene.Input.Release(new Vector2(90, 0));
        scene.Tick(0.016f);
        Assert.Equal(["down", "up", "click"], below.Events);
    }

    [Fact]
    public void The_pressed_object_keeps_the_pointer_and_a_release_elsewhere_does_not_click()
    {
        var (scene, _) = World();
        var target = Target(scene, "t", Vector2.Zero, new Vector2(100, 100));
        scene.Tick(0.016f);
        scene.Input.Press(Vector2.Zero);
        scene.Input.Move(new Vector2(300, 0));
        scene.Input.Release(new Vector2(300, 0));
        scene.Tick(0.016f);
        // The drag and the release happen 300 away, well outside the box, but still go to the
        // pressed object. Only the click needs the release to be over it.
        Assert.Equal(["down", "drag 300", "up"], target.Events);
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_take_no_press()
    {
        var (scene, _) = World();
        var below = Target(scene, "below", Vector2.Zero, new Vector2(200, 200));
        // This target and the next cover the pressed point and were made after the lower one, so
        // either would take the press if it still counted.
        var hidden = Target(scene, "hidden", Vector2.Zero, new Vector2(200, 200));
        var off = Target(scene, "off", Vector2.Zero, new Vector2(200, 200));
        hidden.Owner.SetActive(false);
        // Only the collider is switched off here; the object itself stays active.
        off.Owner.GetComponent<BoxCollider>()!.Enabled = false;
        scene.Tick(0.016f);
        scene.Input.Press(Vector2.Zero);
        scene.Input.Release(Vector2.Zero);
        scene.Tick(0.016f);
        Assert.Equal(["down", "up", "click"], below.Events);
        Assert.Empty(hidden.Events);
        Assert.Empty(off.Events);
    }
}
