/*
 * Tests ClipPlayer, which poses an object from keyframes and calls named operations on its
 * behaviours as playback passes their times. Make puts a Recorder and a player on one object, and
 * Clip builds the animation; a test then plays it, ticks the scene by chosen amounts, and compares
 * the recorded calls or the pose. The tick sizes matter, since many expectations depend on which
 * event times a single frame jumps over.
 */
using System.Numerics;
using Threadly.Engine.Animation;

namespace Threadly.Engine.Tests.Media;

public sealed class ClipPlayerTests
{
    private readonly Scene scene = new(EngineServices.InMemory());

    public ClipPlayerTests()
    {
        // Big frames are the point of several tests; the default clamp would cut them short.
        scene.TimeSettings.MaximumDeltaTime = 10f;
    }

    /// <summary>Records the clip events that reach it, in order.</summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; } = [];

        public ClipPlayer? Player { get; set; }

        public void Begin() => Calls.Add("Begin");

        public void Middle() => Calls.Add("Middle");

        public void Late() => Calls.Add("Late");

        public void End() => Calls.Add("End");

        /// <summary>
        /// Starts another clip from inside an event, while the player is still working through the
        /// first clip's events. Player has to be set beforehand, which Make does.
        /// </summary>
        public void SwitchToOther()
        {
            Calls.Add("SwitchToOther");
            Player!.Play("Other");
        }
    }

    /// <summary>
    /// Events are added in the order given, without sorting, so a test can pass them out of order.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, params (float Time, string Operation)[] events)
    {
        var clip = new AnimationClip { Name = name, Length = length, Loop = loop };
        foreach (var (time, operation) in events)
        {
            clip.Events.Add(new ClipEvent(time, operation));
        }

        return clip;
    }

    /// <summary>
    /// Recorder and player share one object because events are resolved against the behaviours
    /// found there.
    /// </summary>
    private (ClipPlayer Player, Recorder Recorder) Make(params AnimationClip[] clips)
    {
        var obj = scene.CreateObject("Chalk");
        var recorder = obj.AddComponent<Recorder>();
        var player = obj.AddComponent<ClipPlayer>();
        player.Clips.AddRange(clips);
        recorder.Player = player;
        return (player, recorder);
    }

    [Fact]
    public void Each_event_fires_once_in_time_order_even_when_a_frame_jumps_past_several()
    {
        // Listed out of order on purpose: the player orders them by time.
        var (player, recorder) = Make(Clip("Fly", 1f, false, (0.5f, "Late"), (0f, "Begin"), (1f, "End"), (0.2f, "Middle")));
        player.Play("Fly");

        scene.Tick(0.1f);
        Assert.Equal(["Begin"], recorder.Calls);

        // This frame runs from 0.1 to 2.1, past the clip's end at 1, so the three remaining events
        // are due at once. The extra tick after it would reveal a repeated call.
        scene.Tick(2f);
        scene.Tick(1f);
        Assert.Equal(["Begin", "Middle", "Late", "End"], recorder.Calls);
        Assert.False(player.IsPlaying);
        Assert.Null(player.CurrentClip);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_round_including_across_the_wrap()
    {
        var (player, recorder) = Make(Clip("Spin", 1f, true, (0f, "Begin"), (0.5f, "Middle"), (1f, "End")));
        player.Play("Spin");

        scene.Tick(0.25f);
        scene.Tick(1f);
        scene.Tick(1f);

        // The ticks reach 0.25, 1.25 and 2.25. The first fires Begin; the other two each pass
        // Middle at 0.5, End at 1, and Begin at the start of the new round. That leaves the
        // playback time at 2.25 - 2 = 0.25.
        Assert.Equal(["Begin", "Middle", "End", "Begin", "Middle", "End", "Begin"], recorder.Calls);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.PlaybackTime, 4);
    }

    [Fact]
    public void An_event_that_plays_another_clip_ends_the_first_clip_s_remaining_events()
    {
        var (player, recorder) = Make(
            Clip("Fly", 1f, false, (0.1f, "SwitchToOther"), (0.2f, "Late")),
            Clip("Other", 1f, false, (0f, "Begin")));
        player.Play("Fly");

        // One frame passes both 0.1 and 0.2, but the switch at 0.1 must drop Late, which belongs
        // to the clip no longer playing. The next tick leaves time for Other's event at 0.
        scene.Tick(0.5f);
        scene.Tick(0.1f);

        Assert.Equal(["SwitchToOther", "Begin"], recorder.Calls);
        Assert.Equal("Other", player.CurrentClip);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_poses_the_object_between_keys()
    {
        var clip = Clip("Wave", 2f, false);
        clip.PositionKeys.AddRange([new VectorKey(0f, Vector3.Zero), new VectorKey(2f, new Vector3(100f, -40f, 0f))]);
        clip.RotationKeys.AddRange([new FloatKey(0f, 0f), new FloatKey(1f, 90f)]);
        var (player, _) = Make(clip);
        // The default clip is chosen before the first tick, and the test makes no call to Play.
        player.DefaultClip = "Wave";
        player.PlayAutomatically = true;
        var obj = player.Owner;
        obj.LocalScale = new Vector3(2f, 2f, 1f);

        scene.Tick(0.5f);
        Assert.Equal("Wave", player.CurrentClip);
        // 0.5 of 2 seconds is a quarter of the way: 25 and -10. Rotation has keys of its own
        // ending at 1 second, so it is halfway at 45, and at 1.5 seconds it holds its last value
        // of 90.
        Assert.Equal(new Vector3(25f, -10f, 0f), obj.LocalPosition);
        Assert.Equal(45f, obj.LocalRotation, 3);

        scene.Tick(1f);
        Assert.Equal(90f, obj.LocalRotation, 3);

        // No scale keys: the clip leaves the scale alone.
        Assert.Equal(new Vector3(2f, 2f, 1f), obj.LocalScale);
    }

    [Fact]
    public void Disabling_the_player_freezes_it_and_enabling_resumes_where_it_was()
    {
        var clip = Clip("Slide", 1f, false, (0.5f, "Middle"));
        clip.PositionKeys.AddRange([new VectorKey(0f, Vector3.Zero), new VectorKey(1f, new Vector3(100f, 0f, 0f))]);
        var (player, recorder) = Make(clip);
        player.Play("Slide");
        scene.Tick(0.25f);

        player.Enabled = false;
        // Moved by hand so that a disabled player which still wrote its pose would be caught.
        player.Owner.LocalPosition = new Vector3(-7f, 0f, 0f);
        scene.Tick(0.5f);
        Assert.Equal(-7f, player.Owner.LocalPosition.X);
        Assert.Empty(recorder.Calls);

        player.Enabled = true;
        scene.Tick(0.25f);
        // 0.25 seconds before the pause and 0.25 after it give 0.5, hence 50. Had the pause
        // counted, the clip would have reached its end at 100. The event at exactly 0.5 is due in
        // this frame.
        Assert.Equal(50f, player.Owner.LocalPosition.X, 3);
        Assert.Equal(["Middle"], recorder.Calls);
    }

    [Fact]
    public void Playback_follows_the_game_s_scaled_time()
    {
        var clip = Clip("Slide", 1f, false);
        clip.PositionKeys.AddRange([new VectorKey(0f, Vector3.Zero), new VectorKey(1f, new Vector3(100f, 0f, 0f))]);
        var (player, _) = Make(clip);
        player.Play("Slide");
        scene.TimeScale = 0.5f;

        scene.Tick(0.5f);

        // A tick of 0.5 at half speed plays 0.25 seconds, a quarter of the way to 100.
        Assert.Equal(25f, player.Owner.LocalPosition.X, 3);
    }

    [Fact]
    public void An_unknown_clip_is_an_error_and_an_event_without_an_operation_is_named_at_start()
    {
        // Recorder has no operation called NoSuchThing, so the event cannot be resolved.
        var (player, _) = Make(Clip("Fly", 1f, false, (0.5f, "NoSuchThing")));

        // An unknown name makes Play return false and write to the log; it does not throw.
        Assert.False(player.Play("Jump"));
        Assert.True(scene.Log.Contains("'Chalk' has no clip 'Jump'"));

        scene.Tick(0.1f);
        var error = Assert.Single(scene.Log.Snapshot(), e => e.Message.Contains("NoSuchThing", StringComparison.Ordinal));
        Assert.Contains("'Chalk'", error.Message, StringComparison.Ordinal);

        // The clip still plays; the unresolved event is skipped.
        Assert.True(player.Play("Fly"));
        scene.Tick(1f);
        // Skipping the event must not count as a failed handler.
        Assert.Equal(0, scene.HandlerFailures);
    }

    [Fact]
    public void A_copy_calls_its_own_behaviours_not_the_template_s()
    {
        var (player, recorder) = Make(Clip("Fly", 1f, false, (0f, "Begin")));
        player.Play("Fly");
        scene.Tick(0.1f);

        var copy = scene.Copy(player.Owner);
        var copyRecorder = copy.GetComponent<Recorder>()!;
        // Drops any calls the copy brought along, so what follows is its own.
        copyRecorder.Calls.Clear();
        copy.GetComponent<ClipPlayer>()!.Play("Fly");
        scene.Tick(0.1f);

        Assert.Equal(["Begin"], copyRecorder.Calls);
        // The original also ticks again, but it is past its event at 0. A second Begin here would
        // mean that the copy's event had reached the wrong Recorder.
        Assert.Equal(["Begin"], recorder.Calls);
    }
}
