/*
 * Exercises HeadlessHost, which runs a game without a window, together with the target lookup and
 * frame stepping beneath it. Most tests boot the small menu from HostingScenes, send a tap, drag,
 * rub or key, and read the outcome from components in the scene, the log or the preferences. Two
 * tests build a scene by hand instead, to control the object tree or the sound clock. Expected
 * numbers come from the positions in that menu and from a rate of 60 frames per second of game
 * time.
 */
using System.Numerics;
using Threadly.Engine.Hosting;
using Threadly.Engine.Physics;
using Threadly.Engine.Tests.Data;

namespace Threadly.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestAssets assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void A_tap_runs_the_loaded_binding_with_its_argument()
    {
        var host = HostingScenes.Boot(assets);

        host.Tap("Menu/PlayButton");

        var game = host.Scene.Find("Game")!.GetComponent<ScenarioGame>()!;
        Assert.Equal(["Boot", "MainMenu", "Workshop"], game.Screens);
        Assert.True(host.Log.Contains("played from Menu"));
        Assert.Equal(1, host.Preferences.GetInt("Played"));
    }

    [Fact]
    public void A_path_matches_active_objects_by_their_last_names_and_the_frontmost_wins()
    {
        // No assemblies are passed because nothing is loaded from JSON; plain objects are enough
        // to test the lookup.
        var host = new HeadlessHost(assets.Root, null, []);
        var scene = host.Scene;
        var a = scene.CreateObject("A");
        var aButton = scene.CreateObject("Button", a);
        var b = scene.CreateObject("B");
        var bButton = scene.CreateObject("Button", b);
        var nested = scene.CreateObject("Button", bButton);
        var c = scene.CreateObject("C");
        scene.CreateObject("Button", c);
        // C is the last root created, so its button would be a candidate for frontmost if inactive
        // objects were not skipped.
        c.SetActive(false);

        // Three active objects end in "Button", and the nested one, a child of B's button, lies in
        // front. Longer paths narrow the choice by parent names. Names must match whole, so
        // "utton" finds nothing, and "X/A/Button" fails because A has no parent X.
        Assert.Same(nested, host.FindActive("Button"));
        Assert.Same(bButton, host.FindActive("B/Button"));
        Assert.Same(aButton, host.FindActive("A/Button"));
        Assert.Same(nested, host.FindActive("Button/Button"));
        Assert.Null(host.FindActive("C/Button"));
        Assert.Null(host.FindActive("utton"));
        Assert.Null(host.FindActive("X/A/Button"));
    }

    [Fact]
    public void The_hit_centre_is_the_enabled_collider_centre_or_else_the_position()
    {
        var host = HostingScenes.Boot(assets);
        var cloth = host.FindActive("Cloth")!;
        cloth.LocalScale = new Vector3(2, 2, 1);

        // The collider's offset of 10 is scaled by 2, so the centre is 200 + 20 = 220. With the
        // collider disabled, the plain position of 200 counts.
        Assert.Equal(new Vector2(220, -100), ScenarioTargets.HitCentre(cloth));
        cloth.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(new Vector2(200, -100), ScenarioTargets.HitCentre(cloth));
    }

    [Fact]
    public void A_drag_moves_the_held_object_steadily_to_the_point_and_releases_there()
    {
        var host = HostingScenes.Boot(assets);
        var chalk = host.Scene.Find("Chalk")!.GetComponent<LoaderTapTarget>()!;
        var frames = host.Scene.Clock.FrameCount;

        host.Drag("Chalk", new Vector2(300, 60), 0.5f);

        // Half a second at 60 frames per second is 30 frames. The upper bound leaves room for a
        // few extra frames around the press and the release.
        Assert.InRange(host.Scene.Clock.FrameCount - frames, 30, 33);
        Assert.Equal(new Vector2(300, 60), chalk.Drags[^1]);
        Assert.Equal(new Vector2(300, 60), chalk.ReleasedAt);
        var xs = chalk.Drags.Select(p => p.X).ToList();
        // Sorting changes nothing, so x never steps backwards. The first move still lies left of
        // zero, which rules out a jump from -300 straight to the goal.
        Assert.Equal(xs.Order(), xs);
        Assert.True(xs[0] < 0);
    }

    [Fact]
    public void A_rub_swings_across_the_target_centre_and_lets_go_on_it()
    {
        var host = HostingScenes.Boot(assets);
        var chalk = host.Scene.Find("Chalk")!.GetComponent<LoaderTapTarget>()!;

        host.Rub("Chalk", "Cloth", 1f);

        // The unscaled Cloth has its centre at 200 + 10 = 210. The moves must pass it on both
        // sides at a constant height of -100, and the release must come back to exactly 210.
        Assert.Contains(chalk.Drags, p => p.X < 200);
        Assert.Contains(chalk.Drags, p => p.X > 220);
        Assert.All(chalk.Drags, p => Assert.Equal(-100, p.Y));
        Assert.Equal(new Vector2(210, -100), chalk.ReleasedAt);
    }

    [Fact]
    public void A_missing_target_is_an_error_naming_it()
    {
        var host = HostingScenes.Boot(assets);

        var e = Assert.Throws<InvalidOperationException>(() => host.Tap("Hidden"));
        Assert.Equal("line 1: tap Hidden: no active object matches 'Hidden'", e.Message);
    }

    [Fact]
    public void A_key_goes_down_in_the_next_frame_only_and_advance_runs_whole_frames()
    {
        var host = HostingScenes.Boot(assets);
        var watcher = host.Scene.Find("Game")!.GetComponent<KeyWatcher>()!;
        var frame = host.Scene.Clock.FrameCount;

        host.Key("Escape");
        host.Advance(1f);

        // The key is queued, seen in the following frame, and gone in the 59 after it. One second
        // of Advance makes 60 frames.
        Assert.Equal([frame + 1], watcher.BackFrames);
        Assert.Equal(frame + 60, host.Scene.Clock.FrameCount);
    }

    [Fact]
    public void With_a_data_directory_preferences_live_in_a_file_there()
    {
        var host = HostingScenes.Boot(assets, assets.DataDirectory);
        host.Tap("PlayButton");
        Assert.Contains("preferences.txt", host.FilesWritten);

        // A second host over the same directory must read what the first one saved. Without a
        // directory, no file is listed as written.
        var again = new HeadlessHost(assets.Root, assets.DataDirectory, []);
        Assert.Equal(1, again.Preferences.GetInt("Played"));
        Assert.Empty(new HeadlessHost(assets.Root, null, []).FilesWritten);
    }

    [Fact]
    public void A_frame_longer_than_the_clamp_moves_the_sound_on_by_the_time_the_scene_counted()
    {
        var audio = new Audio.SilentAudio { DefaultClipLength = 10f };
        var scene = new Scene(EngineServices.InMemory(audio: audio));
        var frame = new HostFrame(scene, new Rendering.DrawList());
        audio.Play(0, audio.LoadClip("Music"), loop: false, 1f);

        // One second is longer than the scene accepts for a frame, so its clock moves by
        // MaximumDeltaTime. The sound must move by that shorter time too, or it would run ahead of
        // the game. The 10 second clip keeps its end out of the picture.
        frame.Run(1f);

        Assert.Equal(scene.TimeSettings.MaximumDeltaTime, scene.Clock.UnscaledDeltaTime);
        Assert.Equal(scene.Clock.UnscaledDeltaTime, audio.PositionOf(0));
    }
}
