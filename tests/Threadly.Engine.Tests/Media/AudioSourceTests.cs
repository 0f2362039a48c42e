/*
 * Tests AudioSource against SilentAudio, a device that plays nothing but keeps track of clips,
 * positions, volumes and what was started. The constructor gives one device to the scene, so
 * sources created by AddSource play on the same object the tests inspect. Run moves the scene and
 * the device together; without it no sound gets any further. A source's Voice is the key for
 * asking the device about that source.
 */
using Threadly.Engine.Audio;

namespace Threadly.Engine.Tests.Media;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Set up before the constructor body runs, which needs it to build the scene's services.
    /// </summary>
    private readonly SilentAudio audio = new();
    private readonly Scene scene;

    public AudioSourceTests()
    {
        scene = new Scene(EngineServices.InMemory(audio: audio));
    }

    /// <summary>
    /// The settings are applied after the component is added but before any tick, early enough for
    /// PlayOnStart to be seen at the first frame.
    /// </summary>
    private AudioSource AddSource(string clip, bool loop = false, bool playOnStart = false)
    {
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        return source;
    }

    /// <summary>Advances the device the way the host does once per frame.</summary>
    private void Run(float seconds, float step = 0.1f)
    {
        // The small margin absorbs float rounding in t. If the sum of steps fell just short of the
        // target, the loop would otherwise run one step too many.
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            scene.Tick(step);
            audio.Update(step);
        }
    }

    /// <summary>
    /// The times lie on either side of the default clip length: after 0.5 seconds the clip still
    /// sounds, and after 1.5 it has ended. The looping row at 2.5 has passed the end and goes on.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true)]
    [InlineData(false, 1.5f, false)]
    [InlineData(true, 2.5f, true)]
    public void A_clip_plays_until_its_end_unless_it_loops(bool loop, float after, bool playing)
    {
        var source = AddSource("Sounds/Chalk", loop);
        source.Play();
        Assert.Equal("Sounds/Chalk", audio.ClipOn(source.Voice));

        Run(after);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(playing ? "Sounds/Chalk" : null, audio.ClipOn(source.Voice));
    }

    [Fact]
    public void Stop_silences_the_voice_and_play_starts_again_from_the_beginning()
    {
        var source = AddSource("Sounds/Music", loop: true);
        source.Play();
        Run(0.4f);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        // The clip had run for 0.4 seconds before Stop, so a position of 0 shows a restart and not
        // a resume.
        Assert.Equal(0f, audio.PositionOf(source.Voice));
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_without_replacing_it_and_stop_ends_both()
    {
        audio.DefaultClipLength = 2f;
        var source = AddSource("Sounds/Music", loop: true);
        source.Play();
        // The one-shot shares the source's voice but is listed apart from the main clip, so the
        // music stays the current clip. Stop has to clear both.
        source.PlayOneShot("Sounds/Pop");

        Assert.Equal("Sounds/Music", source.Clip);
        Assert.Equal("Sounds/Music", audio.ClipOn(source.Voice));
        Assert.Equal(["Sounds/Pop"], audio.OneShotsOn(source.Voice));

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(audio.OneShotsOn(source.Voice));
    }

    [Fact]
    public void A_one_shot_alone_keeps_the_source_playing_until_it_ends()
    {
        // With an empty clip name, the one-shot alone decides IsPlaying: true after 0.5 seconds
        // and false after 1.1.
        var source = AddSource("");
        source.PlayOneShot("Sounds/Pop");
        Run(0.5f);
        Assert.True(source.IsPlaying);
        Run(0.6f);
        Assert.False(source.IsPlaying);
        // The history keeps its entry after the sound has ended.
        Assert.Equal(["1:Sounds/Pop (once)"], audio.History);
    }

    [Fact]
    public void Muting_keeps_the_sound_going_silently_and_unmuting_continues_where_it_is()
    {
        // Long enough that the loop does not wrap during the test, which would upset the position
        // check.
        audio.DefaultClipLength = 10f;
        var source = AddSource("Sounds/Music", loop: true);
        source.Volume = 0.8f;
        source.Play();
        Run(0.3f);

        source.Mute = true;
        Assert.True(audio.IsMuted(source.Voice));
        Assert.True(source.IsPlaying);
        Run(0.2f);

        source.Mute = false;
        Assert.False(audio.IsMuted(source.Voice));
        Assert.Equal(0.8f, audio.VolumeOf(source.Voice));
        // 0.3 seconds before muting and 0.2 while muted add up to 0.5, so the clip went on
        // silently. The comparison allows for rounding over the small steps.
        Assert.Equal(0.5f, audio.PositionOf(source.Voice), 3);
    }

    [Fact]
    public void A_muted_source_starts_its_clip_silent()
    {
        var source = AddSource("Sounds/Music");
        // Mute is set while nothing plays, so Play must carry it over to the voice.
        source.Mute = true;
        source.Play();
        Assert.True(audio.IsMuted(source.Voice));
    }

    [Fact]
    public void The_listener_volume_scales_every_voice()
    {
        var source = AddSource("Sounds/Music");
        source.Volume = 0.5f;
        source.Play();
        audio.ListenerVolume = 0.5f;
        // The source volume times the listener volume: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, audio.LoudnessOf(source.Voice));
    }

    [Fact]
    public void Play_on_start_plays_at_the_first_frame_and_again_after_being_re_enabled()
    {
        var source = AddSource("Sounds/Music", loop: true, playOnStart: true);
        Assert.False(source.IsPlaying);
        scene.Tick(0.1f);
        Assert.True(source.IsPlaying);

        // Disabling stops the sound, and enabling starts it again at once, without waiting for a
        // tick. The history therefore holds two starts.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Assert.Equal(2, audio.History.Count);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_the_source()
    {
        var first = AddSource("Sounds/Music", loop: true);
        var second = AddSource("Sounds/Music", loop: true);
        first.Play();
        second.Play();

        first.Owner.SetActive(false);
        scene.Destroy(second.Owner);
        // The device is asked directly, by voice, because the second source's object has been
        // destroyed by then.
        scene.Tick(0.1f);

        Assert.False(audio.IsPlaying(first.Voice));
        Assert.False(audio.IsPlaying(second.Voice));
    }

    [Fact]
    public void Every_source_and_every_copy_of_one_gets_a_voice_of_its_own()
    {
        var source = AddSource("Sounds/A", loop: true);
        var copy = scene.Copy(source.Owner).GetComponent<AudioSource>()!;
        var other = AddSource("Sounds/B", loop: true);
        Assert.Equal(3, new[] { source.Voice, copy.Voice, other.Voice }.Distinct().Count());

        source.Play();
        copy.Play();
        // If the copy shared its original's voice, stopping it would silence the original too.
        copy.Stop();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_does_not_play()
    {
        var source = AddSource("Sounds/Chalk");
        source.Enabled = false;
        source.Play();
        source.PlayOneShot("Sounds/Pop");
        // Checks the history rather than IsPlaying, so even a sound that started and was stopped
        // at once would be noticed.
        Assert.Empty(audio.History);
    }
}
