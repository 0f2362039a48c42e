using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>The main menu: a blinking character, a bouncing play button, feedback and privacy buttons, and the closet's wardrobe.</summary>
public sealed class MainMenuPanel : BasePanel
{
    public SceneObject? playButton;

    /// <summary>The play button's entrance movement.</summary>
    public TweenPosition? playTweenPosition;

    /// <summary>The character's closed-eyes picture, shown during a blink.</summary>
    public SceneObject? eyeBlink;

    // Made once: passing a method group makes a new delegate each time, and the eye blinks all day.
    // Not readonly, so that a copy of the panel starts without them and makes its own.
    private Action? eyeBlinkOn;
    private Action? eyeBlinkOff;

    protected override void Start()
    {
        if (playTweenPosition is not null)
        {
            // The button bounces in: it lands on its place and settles with a few hops.
            playTweenPosition.Easing = Easing.BounceOut;
        }

        // One blink interval per visit: 1, 2 or 3 seconds, after a first blink at 2 s.
        var interval = Scene.Random.Next(1, 4);
        CallRepeating(eyeBlinkOn ??= EyeBlinkOn, 2f, interval);
    }

    public void OnPlayButtonClicked()
    {
        CancelCalls();
        Navigation.PushPanel(GameState.SelectionScene);
    }

    public void OnFeedbackButtonClicked() => Navigation.PushPanel(GameState.RateUsPopUp);

    public void OnPrivacyPolicyClicked() => Navigation.PushPanel(GameState.PrivacyPolicyPanel);

    /// <summary>The wardrobe: the closet of the photos taken so far.</summary>
    public void OnClosetButtonClicked() => Navigation.PushPanel(GameState.Closet);

    public void EyeBlinkOn()
    {
        RequireEyes().SetActive(true);
        CallLater(eyeBlinkOff ??= EyeBlinkOff, 0.3f);
    }

    public void EyeBlinkOff() => RequireEyes().SetActive(false);

    private SceneObject RequireEyes() => eyeBlink ?? throw new InvalidOperationException("the main menu's eyeBlink is not set");
}
