/*
 * Steps tweens through a UiWorld at 60 frames a second and compares the object's transform, the
 * tween's state and the finish count with values worked out by hand. The order of Run, Tick and
 * the play calls is the timeline under test. Interpolated values are compared with a tolerance
 * because frame steps add up in floating point, while end values must be hit exactly. The second
 * class covers how looping tweens come to rest without input and wake again.
 */
using System.Numerics;
using Threadly.Engine.Ui;

namespace Threadly.Engine.Tests.Ui;

public sealed class TweenTests
{
    /// <summary>
    /// Slides along X from 0 to 100, so at the default one second X reads as the percentage done.
    /// The counter is bound by method name and sits on the same object.
    /// </summary>
    private static (UiWorld World, SceneObject Obj, TweenPosition Tween, UiCounter Finished) Slide(float duration = 1f)
    {
        var world = new UiWorld();
        var obj = world.Object("mover");
        var tween = new TweenPosition { From = Vector3.Zero, To = new Vector3(100, 0, 0), Duration = duration };
        obj.AddComponent(tween);
        var finished = obj.AddComponent<UiCounter>();
        tween.OnFinished.Add(finished, nameof(UiCounter.Hit));
        return (world, obj, tween, finished);
    }

    [Fact]
    public void Forward_then_reverse_each_finish_once_at_their_end_and_disable_the_tween()
    {
        var (world, obj, tween, finished) = Slide();
        world.Run(0.5f);
        Assert.Equal(50f, obj.LocalPosition.X, 2);

        // 36 more frames make 66, past the 60 the slide lasts, so the overshoot has to be cut to
        // exactly 100.
        world.Run(0.6f);
        Assert.Equal(new Vector3(100, 0, 0), obj.LocalPosition);
        Assert.False(tween.Enabled);
        Assert.Equal(1, finished.Count);

        // Finishing disabled the tween, so playing in reverse must also enable it. A quarter
        // second back from 100 gives 75.
        tween.PlayReverse();
        world.Run(0.25f);
        Assert.Equal(75f, obj.LocalPosition.X, 2);
        world.Run(1f);
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        Assert.Equal(2, finished.Count);
        Assert.False(tween.IsForward);
    }

    [Fact]
    public void Playing_forward_from_the_end_finishes_again_at_once_and_only_a_reset_replays_it()
    {
        var (world, obj, tween, finished) = Slide();
        world.Run(1.1f);
        // Moves the object off the end, so the next tick shows that the tween writes 100 again and
        // does not merely raise its event.
        obj.LocalPosition = new Vector3(7, 0, 0);

        tween.PlayForward();
        world.Tick();
        Assert.Equal(2, finished.Count);
        Assert.Equal(100f, obj.LocalPosition.X);

        // No tick comes before the asserts: the reset itself puts the object back at From.
        tween.ResetToBeginning();
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        Assert.Equal(0f, tween.Factor);
        tween.PlayForward();
        world.Run(0.5f);
        Assert.Equal(50f, obj.LocalPosition.X, 2);
    }

    [Fact]
    public void Disabling_pauses_where_it_is_and_enabling_resumes()
    {
        var (world, obj, tween, _) = Slide();
        world.Run(0.25f);
        tween.Enabled = false;
        world.Run(1f);
        Assert.Equal(25f, obj.LocalPosition.X, 2);

        tween.Enabled = true;
        world.Run(0.25f);
        Assert.Equal(50f, obj.LocalPosition.X, 2);
    }

    [Fact]
    public void An_enabled_tween_shows_its_start_when_its_object_activates_and_waits_its_delay()
    {
        var world = new UiWorld();
        // The object is placed at the tween's end, so a reading of -820 after activation can come
        // only from the tween applying From.
        var obj = world.Object("entrance", at: new Vector2(0, -250));
        obj.SetActive(false);
        obj.AddComponent(new TweenPosition { From = new Vector3(0, -820, 0), To = new Vector3(0, -250, 0), Duration = 1f, Delay = 0.5f });

        obj.SetActive(true);
        Assert.Equal(-820f, obj.LocalPosition.Y);
        // The delay uses up these 30 frames. One frame of movement would be 570 / 60 = 9.5 units,
        // so an early start would show.
        world.Run(0.5f);
        Assert.Equal(-820f, obj.LocalPosition.Y, 1);
        world.Run(1.05f);
        Assert.Equal(-250f, obj.LocalPosition.Y);
    }

    [Fact]
    public void Begin_replaces_the_running_tween_from_where_the_object_is()
    {
        var world = new UiWorld();
        var obj = world.Object("mover", at: new Vector2(30, 0));
        var first = TweenPosition.Begin(obj, 1f, new Vector3(130, 0, 0));
        world.Tick();
        Assert.Equal(30f + (100f * UiWorld.Dt), obj.LocalPosition.X, 3);

        world.Run(0.5f);
        var midway = obj.LocalPosition;
        // The target keeps the current X, so only Y moves, and half of the two seconds brings it
        // to 100. The component is reused; two would both write the position.
        var second = TweenPosition.Begin(obj, 2f, new Vector3(midway.X, 200, 0));
        Assert.Same(first, second);
        Assert.Equal(midway, second.From);

        world.Run(1f);
        Assert.Equal(100f, obj.LocalPosition.Y, 2);
        Assert.Equal(midway.X, obj.LocalPosition.X, 3);
        world.Run(1.1f);
        Assert.Equal(new Vector3(midway.X, 200, 0), obj.LocalPosition);
        Assert.Single(obj.Components, c => c is TweenPosition);
    }

    [Fact]
    public void Begin_with_no_duration_applies_the_end_at_once_disabled_without_a_finish_event()
    {
        var (world, obj, tween, finished) = Slide();
        world.Run(0.3f);

        var same = TweenScale.Begin(obj, 0f, new Vector3(2, 2, 1));
        Assert.Equal(new Vector3(2, 2, 1), obj.LocalScale);
        Assert.False(same.Enabled);

        // A negative duration acts like zero. If the slide were still enabled, the half second
        // below would pull the object away from (5, 6).
        var moved = TweenPosition.Begin(obj, -1f, new Vector3(5, 6, 0));
        Assert.Same(tween, moved);
        Assert.Equal(new Vector3(5, 6, 0), obj.LocalPosition);
        Assert.False(moved.Enabled);
        world.Run(0.5f);
        Assert.Equal(new Vector3(5, 6, 0), obj.LocalPosition);
        Assert.Equal(0, finished.Count);
    }

    [Fact]
    public void A_zero_duration_tween_enabled_in_the_scene_jumps_to_its_end_and_finishes()
    {
        var (world, obj, _, finished) = Slide(duration: 0f);
        Assert.Equal(Vector3.Zero, obj.LocalPosition);
        world.Tick();
        Assert.Equal(new Vector3(100, 0, 0), obj.LocalPosition);
        Assert.Equal(1, finished.Count);
    }

    [Fact]
    public void A_finish_handler_can_play_the_tween_back()
    {
        var (world, obj, tween, _) = Slide();
        tween.OnFinished.AddListener(() =>
        {
            // The event also fires when the reverse leg ends, so the check keeps the handler from
            // asking for another reverse play there.
            if (tween.IsForward)
            {
                tween.PlayReverse();
            }
        });

        // Of 90 frames about 60 go forward and 30 back, leaving X near 50. The range allows for a
        // few frames of 1.67 units at the turn.
        world.Run(1.5f);
        Assert.True(tween.Enabled);
        Assert.InRange(obj.LocalPosition.X, 45f, 55f);
    }

    /// <summary>
    /// With one-second legs, 1.25 s is a quarter into the second: Loop has restarted and reads 25,
    /// PingPong is on its way back at 75. At 2.25 s PingPong is a quarter into its third leg,
    /// forward again at 25.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, 1.25f, 25f, true)]
    [InlineData(TweenStyle.PingPong, 1.25f, 75f, false)]
    [InlineData(TweenStyle.PingPong, 2.25f, 25f, true)]
    public void Looping_styles_keep_running(TweenStyle style, float seconds, float x, bool forward)
    {
        var (world, obj, tween, finished) = Slide();
        tween.Style = style;
        world.Run(seconds);
        Assert.Equal(x, obj.LocalPosition.X, 1);
        Assert.Equal(forward, tween.IsForward);
        Assert.True(tween.Enabled);
        Assert.Equal(0, finished.Count);
    }

    [Fact]
    public void Alpha_drives_the_widget_or_else_the_group_and_colour_drives_the_widget()
    {
        var world = new UiWorld();
        var fader = world.Object("fader");
        var faded = new Panel();
        fader.AddComponent(faded);
        var group = world.Object("group");
        var widgets = group.AddComponent<WidgetGroup>();
        var picture = world.Object("picture");
        var tinted = new Panel { Color = new Color(1, 0, 0, 1) };
        picture.AddComponent(tinted);

        // The fader has a widget, whose alpha is driven; the group has none, so its WidgetGroup
        // takes the value.
        TweenAlpha.Begin(fader, 1f, 0f);
        TweenAlpha.Begin(group, 1f, 0.5f);
        TweenColor.Begin(picture, 2f, new Color(0, 0, 1, 0));
        // This is half of the alpha tweens but a quarter of the two-second colour tween, so red
        // falls to 0.75, blue rises to 0.25 and alpha falls to 0.75.
        world.Run(0.5f);
        Assert.Equal(0.5f, faded.Alpha, 3);
        Assert.Equal(0.75f, widgets.Alpha, 3);
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 0.75f), Round(tinted.Color));
        world.Run(1.55f);
        Assert.Equal(0f, faded.Alpha);
        Assert.Equal(0.5f, widgets.Alpha);
        Assert.Equal(new Color(0, 0, 1, 0), tinted.Color);
    }

    [Fact]
    public void Rotation_tween_turns_in_degrees_through_its_easing()
    {
        var world = new UiWorld();
        var obj = world.Object("turner");
        var tween = TweenRotation.Begin(obj, 1f, 90f);
        // No frame has run yet, so the easing covers the whole turn. Halfway in time it still
        // gives 45 degrees, but at three quarters it is ahead of the linear 67.5.
        tween.Easing = Easing.EaseInOut;
        world.Run(0.5f);
        Assert.Equal(45f, obj.LocalRotation, 2);
        world.Run(0.25f);
        Assert.True(obj.LocalRotation > 67.5f);
    }

    private static Color Round(Color c) => new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));
}

public class AmbientRestTests
{
    /// <summary>
    /// The loop may rest, busy opts out through Ambient, and reward is a single 20-second play that
    /// does not loop.
    /// </summary>
    private static (UiWorld World, SceneObject Loop, SceneObject Reward, SceneObject Busy) Screen()
    {
        var world = new UiWorld();
        var loop = world.Object("loop");
        loop.AddComponent(new TweenPosition { From = Vector3.Zero, To = new Vector3(100, 0, 0), Duration = 1f, Style = TweenStyle.PingPong });
        var busy = world.Object("busy");
        busy.AddComponent(new TweenPosition { From = Vector3.Zero, To = new Vector3(100, 0, 0), Duration = 1f, Style = TweenStyle.PingPong, Ambient = false });
        var reward = world.Object("reward");
        reward.AddComponent(new TweenPosition { From = Vector3.Zero, To = new Vector3(100, 0, 0), Duration = 20f });
        return (world, loop, reward, busy);
    }

    [Fact]
    public void Without_input_a_loop_plays_to_its_start_and_holds_there_between_breaths_while_the_rest_runs_on()
    {
        var (world, loop, reward, busy) = Screen();
        var ambient = world.Scene.Ambient;
        // At 5.5 s the loop is halfway back in its third two-second cycle: rest has begun, yet the
        // cycle must play out rather than stop at 50.
        world.Run(5.5f);
        Assert.True(ambient.IsResting);
        Assert.NotEqual(0f, loop.LocalPosition.X);

        // The cycle in hand ends at 6 s; the loop holds at its start until the first breath, 7 s after resting began.
        world.Run(1f);
        Assert.Equal(0f, loop.LocalPosition.X);
        world.Run(5f);
        Assert.Equal(0f, loop.LocalPosition.X);
        // 11.5 s of a 20 s slide is 57.5. The remainder below rules out busy holding at either
        // end, 0 or 100.
        Assert.InRange(reward.LocalPosition.X, 57f, 59f);
        Assert.NotEqual(0f, busy.LocalPosition.X % 100f);

        // The breath: one whole cycle, in steps that leave every other frame unchanged, then held again.
        world.Run(1f);
        Assert.InRange(loop.LocalPosition.X, 30f, 70f);
        // A position that changes every second frame gives three values in six frames, or four
        // when sampling starts inside a pair. Full rate would give six.
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            world.Tick();
            seen.Add(loop.LocalPosition.X);
        }

        Assert.InRange(seen.Distinct().Count(), 3, 4);
        world.Run(2f);
        Assert.Equal(0f, loop.LocalPosition.X);
    }

    [Fact]
    public void Input_or_a_new_screen_wakes_the_loops_at_once()
    {
        var (world, loop, _, _) = Screen();
        world.Run(7f);
        Assert.Equal(0f, loop.LocalPosition.X);

        world.Scene.Input.Press(new Vector2(900, 900));
        world.Tick();
        Assert.False(world.Scene.Ambient.IsResting);
        Assert.NotEqual(0f, loop.LocalPosition.X);
        var before = loop.LocalPosition.X;
        // A second frame must move it too, which shows full rate again and not the
        // every-other-frame steps of a breath.
        world.Tick();
        Assert.NotEqual(before, loop.LocalPosition.X);
    }
}
