/*
 * Runs the game through short scripts of taps, waits and expectations and checks the fold-out
 * settings menu on the main screen, with its sound, refresh, camera and withdrawal buttons. Each
 * test builds its own GameHost, and most reach the menu with ToMenu and open it with Unfold.
 * Scripts check what is on the screen, while the assertions between them read the scene, the audio
 * service and the controller directly. The waits matter, because a tap starts a timed movement and
 * a check made too soon would see the state before it.
 */
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Shell;

public sealed class SettingsTests
{
    /// <summary>
    /// The wait is just over the second that passes between agreeing and the main menu opening, so
    /// the last line fails if that delay grows past 1.1 seconds.
    /// </summary>
    private const string ToMenu = """
        tap AgreeButton
        wait 1.1
        expect top MainMenuPanel
        """;

    /// <summary>
    /// The wait lets the buttons finish sliding out before a test taps one. Neither this text nor
    /// ToMenu ends in a line break, so tests join them with "\n" and start an appended script with
    /// a blank line; without that, two commands would run together on one line.
    /// </summary>
    private const string Unfold = """
        tap SettingsButton
        wait 0.4
        """;

    [Fact]
    public void The_buttons_take_presses_only_while_unfolded()
    {
        using var game = new GameHost();
        game.Run(ToMenu);
        var items = new[] { "SettingsHomeButton", "RefreshButton", "SettingsSoundButton", "SettingsCameraButton", "WithdrawButton" };
        // Looks the buttons up afresh on each call, so the same function serves before, during and
        // after unfolding. Folded buttons are still active objects and only their colliders are
        // off; an inactive one would make FindActive return null and the test throw.
        bool[] Live() => [.. items.Select(i => game.Host.FindActive(i)!.GetComponent<Collider>()!.Enabled)];
        Assert.All(Live(), Assert.False);

        game.Run(Unfold);
        Assert.All(Live(), Assert.True);
        var gear = game.Host.FindActive("SettingsButton")!.WorldPosition;
        // Y grows upwards here, so each button must lie more than 100 units below the gear, which
        // shows that they moved and did not merely become pressable.
        Assert.All(items, i => Assert.True(game.Host.FindActive(i)!.WorldPosition.Y < gear.Y - 100));

        game.Run("""
            tap SettingsButton
            wait 0.4
            """);
        Assert.All(Live(), Assert.False);
        // Exact equality: folding has to bring the buttons back to the gear's own position, not
        // just near it.
        Assert.All(items, i => Assert.Equal(gear, game.Host.FindActive(i)!.WorldPosition));

        // Folded, the sound button lies under the gear: a tap there unfolds the menu and changes no sound.
        game.Run("tap SettingsSoundButton");
        Assert.Equal(1f, game.Host.Scene.Services.Audio.ListenerVolume);
        Assert.True(game.Host.FindActive("SettingsButton")!.GetComponent<Setting>()!.IsUnfolded);
    }

    [Fact]
    public void The_sound_button_switches_the_global_volume_and_a_new_menu_shows_the_same_look()
    {
        using var game = new GameHost();
        game.Run(ToMenu + "\n" + Unfold + """

            expect active SettingsSoundButton/MusicOn
            expect inactive SettingsSoundButton/MusicOff
            tap SettingsSoundButton
            expect active SettingsSoundButton/MusicOff
            expect inactive SettingsSoundButton/MusicOn
            """);
        // The speaker button works on the listener volume, 0 for silence and 1 for full sound,
        // which covers all sources at once.
        Assert.Equal(0f, game.Host.Scene.Services.Audio.ListenerVolume);

        // Refresh builds a new menu while the volume is still 0, so the new button has to take its
        // picture from the current volume and not from a default look.
        game.Run("""
            tap RefreshButton
            expect stack GDPRConsentPopup,MainMenuPanel
            expect active SettingsSoundButton/MusicOff
            expect inactive SettingsSoundButton/MusicOn
            """);

        // The refreshed menu starts folded, so it has to be unfolded again before its sound button
        // can be tapped.
        game.Run(Unfold + """

            tap SettingsSoundButton
            expect active SettingsSoundButton/MusicOn
            """);
        Assert.Equal(1f, game.Host.Scene.Services.Audio.ListenerVolume);
    }

    [Fact]
    public void The_two_sound_switches_are_separate_the_note_mutes_the_music_the_speaker_everything()
    {
        using var game = new GameHost();
        var audio = game.Host.Scene.Services.Audio;
        // The music's source sits on the SoundManager's own object. It is fetched once and read
        // again after several screen changes.
        var music = SoundManager.Instance!.Owner.GetComponent<Engine.Audio.AudioSource>()!;
        game.Run(ToMenu + "\n" + Unfold + """

            tap SettingsSoundButton
            expect active SettingsSoundButton/MusicOff
            tap PlayButton
            wait 0.3
            expect top SelectionScene
            """);

        // All sound off leaves the music's own switch alone: the note still shows the music on.
        var note = game.Host.FindActive("WorkshopMenu/SoundButton")!.GetComponent<SpriteWidget>()!;
        // Two separate states are read here: the volume is 0 by now, yet the workshop's note,
        // isSoundPaused and isSound still describe music that is switched on.
        Assert.Equal(BaseButtonsMenu.SoundSprite, note.SpriteName);
        Assert.False(game.Manager.isSoundPaused);
        Assert.True(SoundManager.Instance!.isSound);

        // The note mutes the music only; the speaker, on the next settings menu, still shows all sound off.
        game.Run("""
            tap MenuButton
            wait 0.4
            tap SoundButton
            wait 0.1
            tap HomeButton
            wait 0.1
            expect top MainMenuPanel
            expect active SettingsSoundButton/MusicOff
            """);
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.False(SoundManager.Instance!.isSound);
        // The voice's own mute flag tells the two switches apart: with the volume at 0 nothing is
        // heard either way, so silence alone would not prove that the note worked.
        Assert.True(((Engine.Audio.SilentAudio)audio).IsMuted(music.Voice));

        // All sound on again: the music stays muted by its own switch, which the note keeps showing.
        game.Run(Unfold + """

            tap SettingsSoundButton
            expect active SettingsSoundButton/MusicOn
            tap PlayButton
            wait 0.3
            """);
        // The reverse of the earlier check: full volume, but isSound stays false and a newly
        // opened workshop menu shows the mute picture.
        Assert.Equal(1f, audio.ListenerVolume);
        Assert.False(SoundManager.Instance!.isSound);
        Assert.Equal(BaseButtonsMenu.MuteSprite, game.Host.FindActive("WorkshopMenu/SoundButton")!.GetComponent<SpriteWidget>()!.SpriteName);
    }

    [Fact]
    public void Refresh_restarts_the_screen_on_top_and_keeps_the_stack()
    {
        using var game = new GameHost();
        game.Run(ToMenu);
        // Held across the refresh so that the old copy can still be asked afterwards whether it
        // was destroyed.
        var before = game.Controller.LiveCopyOf(GameState.MainMenuPanel);

        game.Run(Unfold + """

            tap RefreshButton
            expect stack GDPRConsentPopup,MainMenuPanel
            """);

        var after = game.Controller.LiveCopyOf(GameState.MainMenuPanel);
        // An unchanged stack is not enough, as it would also pass if refresh did nothing; a
        // different live copy and a destroyed old one prove the restart.
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
        Assert.False(after!.Owner.GetComponentInChildren<Setting>()!.IsUnfolded);
    }

    [Fact]
    public void The_camera_saves_a_photo_and_withdrawal_opens_its_popup()
    {
        using var game = new GameHost();
        game.Run(ToMenu + "\n" + Unfold + """

            tap SettingsCameraButton
            wait 0.1
            expect log screenshot finished saving
            expect pref screenShotNumber 1
            tap WithdrawButton
            wait 0.5
            expect top GDPRConsentWithdrawalPopup
            """);

        // Assert.Single hands back the one entry, so this line also proves that a single tap saved
        // a single photo.
        var photo = Assert.Single(game.Host.Platform.GalleryFiles);
        // The file name contains a full date and time, so this comparison holds only while the
        // host's clock gives the same time in each run.
        Assert.Equal(Path.Combine(game.DataDirectory, "Pictures", "Threadly", "Threadly 2026-05-04_09-30-15_1_04-05-26.png"), photo);
        Assert.True(File.Exists(photo));
    }

    [Fact]
    public void Refresh_on_the_cutting_step_starts_the_cutting_again_and_keeps_the_stack()
    {
        using var game = new GameHost();
        var workshop = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Scenarios", "Workshop.txt"));
        // Plays the workshop script up to, but not including, the first line that mentions the
        // top-left shirt corner, which leaves the game on the cutting step with no corner cut. If
        // that text disappeared from the script, TakeWhile would let the whole scenario run.
        game.Run(string.Join('\n', workshop.TakeWhile(l => !l.Contains("shirt-cutting-top-left", StringComparison.Ordinal))));
        var cutting = game.Controller.LiveCopyOf(GameState.ShirtCuttingPanel);
        // Copied into an array so that the later comparison is with the stack as it was before the
        // replay.
        var stack = game.Controller.Stack.ToArray();

        game.Run("""
            tap MenuButton
            wait 0.4
            tap ReplayButton
            wait 0.1
            expect top ShirtCuttingPanel
            expect active Scissors
            expect inactive NextButton
            """);

        Assert.Equal(stack, game.Controller.Stack);
        Assert.True(cutting!.IsDestroyed);
        Assert.NotSame(cutting, game.Controller.LiveCopyOf(GameState.ShirtCuttingPanel));
    }
}
