/*
 * Checks scrolling by drag and flick, and the springs that move scrolled content. Picker builds a
 * clipped view whose items pass drags to the ScrollView and also carry a Button, so a gesture can
 * be told apart from a click. Tests send pointer input through the UiWorld, which ticks a frame
 * per step, and then read the content's local position and the view's velocity. SpringPosition
 * moves the same content, so several tests check which of the two has control. The frame-rate test
 * leaves the view out and ticks a bare scene with its own step.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class ScrollViewTests
{
    /// <summary>A 400-wide window on six 100-wide items: the content spans -200..400, the view -200..200.</summary>
    private static (UiWorld World, ScrollView View, SceneObject Content, UiCounter Clicks) Picker()
    {
        var world = new UiWorld();
        var viewObject = world.Object("picker");
        viewObject.AddComponent(new WidgetGroup { ClipsChildren = true, ClipSize = new Vector2(400, 200) });
        var view = viewObject.AddComponent<ScrollView>();
        var content = world.Object("content", viewObject);
        var clicks = world.Object("clicks").AddComponent<UiCounter>();
        // Item centres run from -150 to 350. The content can therefore rest between 0, with the
        // first item at the left edge, and -200, with the last one at the right edge.
        for (var i = 0; i < 6; i++)
        {
            var item = world.Box(i.ToString(System.Globalization.CultureInfo.InvariantCulture), content, new Vector2(-150 + (i * 100), 0));
            item.AddComponent<DragScrollView>();
            item.AddComponent<Button>().OnClick.Add(clicks, nameof(UiCounter.Note), item);
        }

        world.Tick();
        return (world, view, content, clicks);
    }

    /// <summary>
    /// Each step of the move takes one frame, so fewer steps make a faster swipe. Holding still
    /// before the release lets the drag speed die away; with holdFrames at 0 the speed carries into
    /// coasting.
    /// </summary>
    private static void Swipe(UiWorld world, Vector2 from, Vector2 to, int steps, int holdFrames)
    {
        world.Press(from);
        for (var i = 1; i <= steps; i++)
        {
            world.Move(Vector2.Lerp(from, to, i / (float)steps));
        }

        world.Tick(holdFrames);
        world.Release(to);
    }

    [Fact]
    public void Dragging_an_item_scrolls_the_content_along_its_axis_and_is_not_a_click()
    {
        var (world, view, content, clicks) = Picker();
        // The item travels with the content, so the release lands on it again, inside the window.
        world.Press(new Vector2(50, 0));
        world.Move(new Vector2(-25, 15));
        Assert.True(view.IsDragging);
        world.Move(new Vector2(-100, 30));
        world.Tick(30);
        // Item 2 starts at x = 50 and has moved 150 to the left, so it is under the pointer again.
        // Without this check the missing click could be explained by a release on something else.
        Assert.Same(content.Children[2], world.Router.HitTest(new Vector2(-100, 30)));
        world.Release(new Vector2(-100, 30));
        Assert.False(view.IsDragging);
        world.Run(1f);

        // Only the drag along the axis moves it; what coasting is left after holding still is a hair.
        Assert.Equal(-150f, content.LocalPosition.X, 1);
        Assert.Equal(0f, content.LocalPosition.Y);
        Assert.Empty(clicks.Calls);

        // After the scroll, item 3 has gone from x = 150 to 0. A plain tap there still clicks, so
        // the drag did not leave the buttons blocked.
        world.Tap(new Vector2(0, 0));
        Assert.Equal(["3"], clicks.Calls);
    }

    [Fact]
    public void Pulling_past_the_start_resists_and_springs_back_on_release()
    {
        var (world, view, content, _) = Picker();
        world.Press(new Vector2(-150, 0));
        for (var i = 1; i <= 10; i++)
        {
            world.Move(new Vector2(-150 + (i * 10), 0));
        }

        // The pointer has gone 100 past the start bound, but the content follows by about half of
        // that.
        Assert.InRange(content.LocalPosition.X, 40f, 60f);
        world.Release(new Vector2(-50, 0));
        world.Run(1.5f);
        Assert.Equal(0f, content.LocalPosition.X, 3);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void A_flick_coasts_on_after_release_and_stops_at_the_far_bound()
    {
        var (world, view, content, _) = Picker();
        // 100 units in five frames is 20 per frame, so the content is still moving fast at the
        // release. Three more frames must then carry it more than 10 further.
        Swipe(world, new Vector2(-150, 0), new Vector2(-250, 0), steps: 5, holdFrames: 0);
        var released = content.LocalPosition.X;
        world.Tick(3);
        Assert.True(content.LocalPosition.X < released - 10f);

        world.Run(2f);
        Assert.Equal(-200f, content.LocalPosition.X, 3);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void A_spring_on_the_content_stops_the_coasting_and_decides_where_it_rests()
    {
        var (world, view, content, _) = Picker();
        Swipe(world, new Vector2(-150, 0), new Vector2(-250, 0), steps: 5, holdFrames: 0);
        // The spring starts while the view is still coasting towards -200. Resting at exactly -100
        // shows that the view gives way instead of adding its own movement.
        var spring = SpringPosition.Begin(content, new Vector3(-100, 0, 0), 8f);
        world.Run(2f);
        Assert.Equal(new Vector3(-100, 0, 0), content.LocalPosition);
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.False(spring.IsRunning);

        view.ResetPosition();
        Assert.Equal(Vector3.Zero, content.LocalPosition);
    }

    [Fact]
    public void A_new_press_stops_a_running_spring()
    {
        var (world, _, content, _) = Picker();
        // The low strength keeps the spring running for long: after five frames it has gone about
        // 31 of its 200 units. Item 0 is therefore still under the press at x = -150.
        var spring = SpringPosition.Begin(content, new Vector3(-200, 0, 0), 2f);
        world.Tick(5);
        world.Press(new Vector2(-150, 0));
        Assert.False(spring.IsRunning);
        var held = content.LocalPosition;
        world.Tick(30);
        Assert.Equal(held, content.LocalPosition);
    }

    [Fact]
    public void A_spring_closes_the_gap_alike_at_any_frame_rate_then_snaps_and_finishes_once()
    {
        static (Vector3 At, SpringPosition Spring) Run(float dt, float seconds)
        {
            var scene = new Scene(EngineServices.InMemory());
            var obj = scene.CreateObject("panel");
            var spring = SpringPosition.Begin(obj, new Vector3(100, -50, 0), 5f);
            // Stopping half a step early keeps rounding in the summed time from adding or losing a
            // frame: 0.3 s is 36 steps at 1/120 and 6 at 1/20.
            for (var t = 0f; t < seconds - (dt / 2f); t += dt)
            {
                scene.Tick(dt);
            }

            return (obj.LocalPosition, spring);
        }

        var smooth = Run(1f / 120f, 0.3f).At;
        var choppy = Run(1f / 20f, 0.3f).At;
        Assert.Equal(smooth.X, choppy.X, 2);
        // The gap left shrinks as exp(-strength * time). With strength 5 over 0.3 s that is
        // exp(-1.5), about 0.22, so X has covered about 77.7 of 100.
        Assert.Equal(100f * (1f - MathF.Exp(-1.5f)), smooth.X, 2);

        var (at, spring) = Run(1f / 60f, 3f);
        Assert.Equal(new Vector3(100, -50, 0), at);
        Assert.False(spring.Enabled);
        var finished = 0;
        spring.OnFinished.AddListener(() => finished++);
        // The listener is added after the first run has ended, so it counts the second run alone.
        // Begin reuses the object's existing spring, which keeps its listeners, and enables it
        // again for the gap of 1 in y.
        Assert.Same(spring, SpringPosition.Begin(spring.Owner, new Vector3(100, -49, 0), 5f));
        for (var i = 0; i < 60; i++)
        {
            spring.Scene.Tick(1f / 60f);
        }

        Assert.Equal(1, finished);
    }
}
