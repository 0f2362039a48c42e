using Threadly.Engine;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Dressup;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>
/// The fold-out settings menu, on its settings button: a tap unfolds a row of buttons (home, refresh,
/// sound, camera, consent withdrawal) and the next folds them back; folded buttons take no presses.
/// The sound button switches the global volume, which scales everything the game plays.
/// </summary>
public sealed class Setting : Behaviour
{
    /// <summary>The fold-out buttons; each has a position tween (folded to unfolded) and a collider.</summary>
    public SceneObject[] buttons = [];

    private bool flag;

    /// <summary>The sound button's sound-on look.</summary>
    public SceneObject? musicOn;

    /// <summary>The sound button's sound-off look.</summary>
    public SceneObject? musicOff;

    /// <summary>Whether the buttons are unfolded.</summary>
    public bool IsUnfolded => flag;

    // On waking, not at the first frame: a menu made mid-frame (a refresh) never shows a wrong look.
    protected override void Awake() => ShowSoundLook(Scene.Services.Audio.ListenerVolume != 0f);

    /// <summary>Folds the buttons in when they are out, else out; the flag turns with the first button moved.</summary>
    public void OnClick()
    {
        var unfold = !flag;
        foreach (var button in buttons)
        {
            var slide = button.GetComponent<TweenPosition>() ?? throw new InvalidOperationException($"the settings button '{button.Name}' has no position tween");
            var hit = button.GetComponent<Collider>() ?? throw new InvalidOperationException($"the settings button '{button.Name}' has no collider");
            slide.Play(unfold);
            hit.Enabled = unfold;
            flag = unfold;
        }
    }

    /// <summary>Back to a fresh main menu.</summary>
    public void HomeBtnCallBack() => Navigation.PopMenuToState(GameState.MainMenuPanel);

    /// <summary>Restarts the screen on top by hiding it and showing it afresh.</summary>
    public void OnRefreshButtonclicked()
    {
        var navigation = Navigation;
        navigation.PopMenuToState(navigation.NavigationStackPeek());
    }

    /// <summary>
    /// Switches the global volume, which scales everything the game plays, between 0 and 1 for the rest of
    /// the run. The music's own mute (the in-game menu's note button) is a separate switch and stays as it is.
    /// </summary>
    public void SoundOnBtnCallBack()
    {
        var audio = Scene.Services.Audio;
        var on = audio.ListenerVolume == 0f;
        audio.ListenerVolume = on ? 1f : 0f;
        ShowSoundLook(on);
    }

    public void OnCameraButtonClicked() =>
        (CaptureGalleryScreenshot.Instance ?? throw new InvalidOperationException("the gallery capture is gone")).TakeScreenshot();

    public void OnPopupBtnClicked() => Navigation.PushPanel(GameState.GDPRConsentWithdrawalPopup);

    private void ShowSoundLook(bool on)
    {
        (musicOff ?? throw new InvalidOperationException("the settings menu's musicOff is not set")).SetActive(!on);
        (musicOn ?? throw new InvalidOperationException("the settings menu's musicOn is not set")).SetActive(on);
    }

    private static GameNavigationController Navigation =>
        GameNavigationController.Instance ?? throw new InvalidOperationException("there is no navigation controller in the scene");
}
