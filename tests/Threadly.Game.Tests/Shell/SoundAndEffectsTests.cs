/*
 * Checks the sound manager's two audio sources, one for the music and one for the looping tool
 * sounds, then the rotating decoration on the main menu and the pictures the first screens ask
 * for. The sound tests get everything from Boot, call the SoundManager directly and read the
 * result from SilentAudio, which reports the clip, loop, mute and position of each voice. The
 * decoration is sampled frame by frame, and missing pictures are found through the log.
 */
using Threadly.Engine.Audio;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Shell;

public sealed class SoundAndEffectsTests
{
    /// <summary>
    /// Builds the game first, because SoundManager.Instance is read from the running game. The
    /// caller owns the returned host and must dispose it, which is why the tests wrap their bodies
    /// in using (game). Loop and Music are two different sources, so muting or stopping one can be
    /// checked against the other.
    /// </summary>
    private static (GameHost Game, SilentAudio Audio, SoundManager Sound, AudioSource Loop, AudioSource Music) Boot()
    {
        var game = new GameHost();
        var sound = SoundManager.Instance!;
        return (game, (SilentAudio)game.Host.Scene.Services.Audio, sound, sound.inGameLoopAudioSource!, sound.Owner.GetComponent<AudioSource>()!);
    }

    [Fact]
    public void The_music_starts_with_the_game_and_loops()
    {
        var (game, audio, _, _, music) = Boot();
        using (game)
        {
            game.Host.Advance(2f);
            Assert.Equal("Sounds/Music", audio.ClipOn(music.Voice));
            Assert.True(audio.IsLooping(music.Voice));
            Assert.False(audio.IsMuted(music.Voice));
        }
    }

    [Fact]
    public void One_tool_sound_at_a_time_on_the_loop_source()
    {
        var (game, audio, sound, loop, _) = Boot();
        using (game)
        {
            sound.PlayMachineSound();
            // Starting the chalk takes over the same voice, so the machine's clip must be gone
            // without an explicit stop.
            sound.PlayChalkSound();
            Assert.Equal("Sounds/Chalk", audio.ClipOn(loop.Voice));
            Assert.True(audio.IsLooping(loop.Voice));

            sound.PlaySprayBottleSound();
            // The spray is a one-shot: it ends the running loop, so the voice has no looped clip,
            // while the source itself keeps the chalk as its assigned clip.
            Assert.Null(audio.ClipOn(loop.Voice));
            Assert.Equal(["Sounds/Spray"], audio.OneShotsOn(loop.Voice));
            Assert.Equal("Sounds/Chalk", loop.Clip);

            sound.StopInGameLoop();
            Assert.False(audio.IsPlaying(loop.Voice));
        }
    }

    [Fact]
    public void Muting_silences_the_music_but_not_the_tools_and_unmuting_continues()
    {
        var (game, audio, sound, loop, music) = Boot();
        using (game)
        {
            game.Host.Advance(1f);
            // A tool sound is started before the mute so that there is a voice on the other source
            // that could be muted by mistake.
            sound.PlayScissorSound();
            sound.PlayMuteSound();
            game.Host.Advance(0.5f);
            Assert.True(audio.IsMuted(music.Voice));
            Assert.False(audio.IsMuted(loop.Voice));
            var position = audio.PositionOf(music.Voice);
            sound.PlayUnMuteSound();
            Assert.False(audio.IsMuted(music.Voice));
            // A restart would put the position back near zero, below the value read while muted.
            // Equality is allowed because no time passes between the two readings.
            Assert.True(audio.PositionOf(music.Voice) >= position);
            Assert.True(sound.isSound);
        }
    }

    [Fact]
    public void Without_a_camera_clip_the_camera_plays_nothing()
    {
        var (game, audio, sound, _, music) = Boot();
        using (game)
        {
            sound.cameraSound = "";
            sound.PlayCameraClickSound();
            Assert.Empty(audio.OneShotsOn(music.Voice));
            sound.cameraSound = "Sounds/Camera";
            sound.PlayCameraClickSound();
            // The click is a one-shot on the music's source, so it sounds over the music and does
            // not replace it.
            Assert.Equal(["Sounds/Camera"], audio.OneShotsOn(music.Voice));
        }
    }

    [Fact]
    public void The_decoration_shows_its_images_in_turn_from_the_first_one_a_second_and_one_at_a_time()
    {
        using var game = new GameHost();
        game.Run("tap AgreeButton");

        // Frame by frame for six seconds from the tap: the image shown, or -1 for none (or no menu yet).
        var shown = new List<int>();
        for (var frame = 0; frame < 360; frame++)
        {
            // Until the menu opens there is no decoration, so the list falls back to an empty
            // array and FindIndex below returns -1 for that frame.
            var images = game.Host.FindActive("MainMenu/MoreFun")?.GetComponent<MoreFunController>()!.images ?? [];
            Assert.True(images.Count(i => i.ActiveSelf) <= 1, $"two images at frame {frame}");
            shown.Add(Array.FindIndex(images, i => i.ActiveSelf));
            game.Host.Step();
        }

        // Runs of the same image: none until the menu opens, then 0, 1, 2, 0, ... each for a second
        // (60 frames), but the last, which the six seconds cut short.
        var runs = new List<(int Image, int Frames)>();
        foreach (var image in shown)
        {
            // Turns the samples into lengths: -1, -1, 0, 0, 0 becomes (-1, 2) and (0, 3). The last
            // entry is replaced as a whole because a tuple in a list cannot be changed in place.
            if (runs.Count > 0 && runs[^1].Image == image)
            {
                runs[^1] = (image, runs[^1].Frames + 1);
            }
            else
            {
                runs.Add((image, 1));
            }
        }

        // Only the leading stretch without an image is dropped. A gap later on stays in the list
        // as -1 and fails the sequence check.
        if (runs[0].Image == -1)
        {
            runs.RemoveAt(0);
        }

        // About one of the six seconds goes to the consent delay, which leaves room for roughly
        // five images.
        Assert.True(runs.Count >= 5, string.Join(" ", runs));
        Assert.Equal(Enumerable.Range(0, runs.Count).Select(i => i % 3), runs.Select(r => r.Image));
        Assert.All(runs[..^1], r => Assert.Equal(60, r.Frames));
    }

    [Fact]
    public void Every_picture_the_first_screens_name_exists()
    {
        using var game = new GameHost();
        // Opens the screens one after another so that each loads its pictures; a picture that
        // cannot be found shows up as a log message and not as an exception, hence the check on
        // the log at the end.
        game.Run("""
            tap AgreeButton
            wait 1.5
            tap PrivacyButton
            wait 0.5
            tap OkButton
            wait 0.5
            tap PlayButton
            wait 0.5
            tap Characters/Slot3/3
            wait 0.5
            tap Swatches/5
            wait 1
            """);
        Assert.DoesNotContain(game.Host.Log.Snapshot(), e => e.Message.Contains("missing picture", StringComparison.Ordinal));
    }
}
