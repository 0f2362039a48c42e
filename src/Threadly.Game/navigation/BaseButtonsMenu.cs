/*
 * Runs an in-game button bar whose public handlers each replay the pressed button's scale tween,
 * with the menu press also sliding three buttons and the sound press flipping the scene's sound
 * flag. Two private flags carry the state between presses: isMenuExpanded picks the slide
 * direction, and isEnable locks the menu button after each accepted press until toogleEnable flips
 * it back. The sound state is not stored here but read from the scene's ISoundFlag on each use,
 * and ApplySoundSprite makes the button match it.
 */
using Threadly.Engine;
using Threadly.Engine.Ui;

namespace Threadly.Game.Navigation;

/// <summary>
/// The in-game button menu: a menu button that slides home, replay and sound buttons out and back,
/// and optional back and next buttons. It navigates nowhere itself; what a press does beyond the
/// look and the sound flag is bound in the scene.
/// </summary>
public sealed class BaseButtonsMenu : Behaviour
{
    public const string MuteSprite = "button_mute";
    public const string SoundSprite = "button_sound";

    private bool isMenuExpanded;
    private bool isEnable = true;

    public bool isNextButtonVisible;
    public bool isBackButtonVisible;
    public SceneObject? MenuButton;
    public SceneObject? HomeButton;
    public SceneObject? ReplayButton;
    public SceneObject? SoundButton;
    public SceneObject? backButton;
    public SceneObject? nextButton;

    public bool IsMenuExpanded => isMenuExpanded;

    public bool IsEnable => isEnable;

    protected override void Start()
    {
        isMenuExpanded = false;
        isEnable = true;
        if (!isBackButtonVisible)
        {
            backButton?.SetActive(false);
        }

        if (!isNextButtonVisible)
        {
            nextButton?.SetActive(false);
        }

        // Only the muted case needs work: with the flag false or no keeper in the scene, the
        // button keeps the sprite it was given there.
        if (SoundFlag is { IsSoundPaused: true })
        {
            ApplySoundSprite(MuteSprite);
        }
    }

    protected override void OnDisable()
    {
        // Collapsing goes through the normal press, so it obeys the isEnable lock and sets it too.
        if (isMenuExpanded)
        {
            OnMenuButtonClicked();
        }

        if (!isBackButtonVisible)
        {
            backButton?.SetActive(false);
        }

        // showNextButton may have turned the button on since Start, so it is hidden again here.
        if (!isNextButtonVisible)
        {
            nextButton?.SetActive(false);
        }
    }

    public void OnMenuButtonClicked()
    {
        if (!isEnable)
        {
            return;
        }

        // Locks out further presses, so a second one cannot reverse the slides until toogleEnable
        // is called.
        isEnable = false;
        runScaleTween(Require(MenuButton, nameof(MenuButton)));
        // From collapsed (false), forward is true and the buttons slide out; the next accepted
        // press gets false and plays the same tweens backwards.
        var forward = !isMenuExpanded;
        isMenuExpanded = forward;
        foreach (var button in new[] { HomeButton, ReplayButton, SoundButton })
        {
            var slide = Require(button, "menu button").GetComponent<TweenPosition>()
                ?? throw new InvalidOperationException($"'{button!.Name}' has no position tween");
            slide.Play(forward);
        }

        Log.Info("Menu Button Clicked");
    }

    public void OnHomeButtonClicked()
    {
        runScaleTween(Require(HomeButton, nameof(HomeButton)));
        Log.Info("Home Button Clicked");
    }

    public void OnReplayButtonClicked()
    {
        runScaleTween(Require(ReplayButton, nameof(ReplayButton)));
        Log.Info("Replay Button Clicked");
    }

    public void OnSoundButtonClicked()
    {
        // Unlike Start, a press needs a keeper, because there is nowhere else to store the new
        // value.
        var flag = SoundFlag ?? throw new InvalidOperationException("there is no game manager in the scene to keep the sound flag");
        string sprite;
        if (flag.IsSoundPaused)
        {
            flag.IsSoundPaused = false;
            sprite = SoundSprite;
        }
        else
        {
            flag.IsSoundPaused = true;
            sprite = MuteSprite;
        }

        ApplySoundSprite(sprite);
        runScaleTween(Require(SoundButton, nameof(SoundButton)));
    }

    /// <summary>
    /// Flips rather than sets: one call after a menu press unlocks the button, a second call locks
    /// it again.
    /// </summary>
    public void toogleEnable() => isEnable = !isEnable;

    public void showNextButton() => nextButton?.SetActive(true);

    private ISoundFlag? SoundFlag => Scene.FindFirst<ISoundFlag>();

    private void ApplySoundSprite(string sprite)
    {
        var sound = Require(SoundButton, nameof(SoundButton));
        var look = sound.GetComponent<SpriteWidget>() ?? throw new InvalidOperationException("the sound button has no sprite");
        var button = sound.GetComponent<Button>() ?? throw new InvalidOperationException("the sound button has no button");
        // The widget and all four button states get the same name, so a change of state does not
        // bring the old icon back.
        look.SpriteName = sprite;
        button.DisabledSprite = sprite;
        button.PressedSprite = sprite;
        button.HoverSprite = sprite;
        button.NormalSprite = sprite;
    }

    private static void runScaleTween(SceneObject parent)
    {
        var tween = parent.GetComponent<TweenScale>() ?? throw new InvalidOperationException($"'{parent.Name}' has no scale tween");
        // Rewinds first, so a repeated press plays the whole tween again.
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    private static SceneObject Require(SceneObject? obj, string what) =>
        obj ?? throw new InvalidOperationException($"the button menu's {what} is not set");
}
