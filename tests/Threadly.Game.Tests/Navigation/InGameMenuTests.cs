/*
 * Plays scenario scripts against the real main scene and checks what the in-game menu's buttons do
 * to the navigation stack, the screens and the sound. Each test boots its own host, runs the
 * shared path to the character selection, and then usually appends OpenMenu before tapping a
 * button. Expected stacks are written from the bottom entry to the top one.
 */
using Threadly.Engine.Audio;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;
using Threadly.Game.Shell;

namespace Threadly.Game.Tests.Navigation;

/// <summary>The in-game button menu as a child meets it on the screens after the main menu.</summary>
public sealed class InGameMenuTests
{
    /// <summary>
    /// The empty first line puts a line break before the first tap. ToCharacters ends without one,
    /// so joining the two directly would run its last line and this tap together. The wait gives
    /// the slide time to end, which also unlocks the menu button.
    /// </summary>
    private const string OpenMenu = """

        tap MenuButton
        wait 0.4
        """;

    [Fact]
    public void Home_slides_out_of_the_menu_and_returns_to_a_fresh_main_menu()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters + OpenMenu + """

            tap HomeButton
            wait 0.1
            expect stack GDPRConsentPopup,MainMenuPanel
            expect active PlayButton
            expect log Home Button Clicked
            """);
    }

    [Fact]
    public void Replay_starts_the_current_screen_again_and_keeps_the_stack()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters);
        // Held from before the replay, to prove that the screen was remade: the stack alone looks
        // the same either way.
        var before = game.Controller.LiveCopyOf(GameState.SelectionScene);
        game.Run(OpenMenu + """

            tap ReplayButton
            wait 0.1
            expect stack GDPRConsentPopup,MainMenuPanel,SelectionScene
            """);
        var after = game.Controller.LiveCopyOf(GameState.SelectionScene);
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
    }

    [Fact]
    public void Sound_mutes_the_music_and_a_new_screen_keeps_the_muted_look()
    {
        using var game = new GameHost();
        var audio = (SilentAudio)game.Host.Scene.Services.Audio;
        var music = SoundManager.Instance!.Owner.GetComponent<AudioSource>()!;
        game.Run(GameHost.ToCharacters + OpenMenu + "\ntap SoundButton\nwait 0.1");
        // Asks the audio backend about the music's own voice, so the mute must have reached the
        // output and not just the button.
        Assert.True(audio.IsMuted(music.Voice));
        Assert.True(game.Manager.isSoundPaused);

        // The music alone: the tools' loop source and the global volume stay as they were.
        Assert.False(SoundManager.Instance!.inGameLoopAudioSource!.Mute);
        Assert.Equal(1f, audio.ListenerVolume);

        game.Run("tap ReplayButton\nwait 0.1\nexpect top SelectionScene");
        // Looked up after the replay, because the remade screen has a new sound button. The same
        // widget then serves for the check after unmuting.
        var look = game.Host.FindActive("WorkshopMenu/SoundButton")!.GetComponent<SpriteWidget>()!;
        Assert.Equal(BaseButtonsMenu.MuteSprite, look.SpriteName);

        game.Run(OpenMenu + "\ntap SoundButton\nwait 0.1");
        Assert.False(audio.IsMuted(music.Voice));
        Assert.Equal(BaseButtonsMenu.SoundSprite, look.SpriteName);
    }

    [Fact]
    public void The_menu_button_unlocks_when_the_slide_ends_so_it_folds_back_in()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters + OpenMenu);
        var menu = game.Host.FindActive("WorkshopMenu")!.GetComponent<BaseButtonsMenu>()!;
        Assert.True(menu.IsMenuExpanded);
        // Unlocked again although no code here calls toogleEnable: the end of the slide did it
        // during the wait. The second tap depends on this.
        Assert.True(menu.IsEnable);
        game.Run("tap MenuButton\nwait 0.4");
        Assert.False(menu.IsMenuExpanded);
        Assert.True(menu.IsEnable);
    }

    [Fact]
    public void Back_on_the_character_selection_returns_to_the_main_menu()
    {
        using var game = new GameHost();
        game.Run(GameHost.ToCharacters + """

            tap BackButton
            wait 0.1
            expect stack GDPRConsentPopup,MainMenuPanel
            """);
    }
}
