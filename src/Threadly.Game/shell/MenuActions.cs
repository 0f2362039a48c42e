using Threadly.Engine;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>
/// What the in-game menu's home, replay and sound buttons do besides their own animation: bound in the
/// scene after the matching <see cref="BaseButtonsMenu"/> handler. It lives here, not beside the menu, because
/// it is the shell's work: the way home, a fresh start of the screen and the music's mute, as the settings
/// menu has them too.
/// </summary>
public sealed class MenuActions : Behaviour
{
    /// <summary>Back to a fresh main menu.</summary>
    public void HomeBtnCallBack() => Navigation.PopMenuToState(GameState.MainMenuPanel);

    /// <summary>Starts the current screen again.</summary>
    public void OnRefreshButtonclicked()
    {
        var navigation = Navigation;
        navigation.PopMenuToState(navigation.NavigationStackPeek());
    }

    /// <summary>
    /// Mutes or unmutes the music to match the sound flag the menu's sound button has just set. Only the
    /// music: the tools stay audible, and the global volume is the settings menu's own switch.
    /// </summary>
    public void ApplySoundFlag()
    {
        var manager = GameManager.Instance ?? throw new InvalidOperationException("there is no game manager in the scene");
        var sound = SoundManager.Instance ?? throw new InvalidOperationException("there is no sound manager in the scene");
        if (manager.isSoundPaused)
        {
            sound.PlayMuteSound();
        }
        else
        {
            sound.PlayUnMuteSound();
        }
    }

    private static GameNavigationController Navigation =>
        GameNavigationController.Instance ?? throw new InvalidOperationException("there is no navigation controller in the scene");
}
