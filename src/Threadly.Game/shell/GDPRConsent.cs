using Threadly.Engine;
using Threadly.Engine.Time;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>
/// The consent popup, the first screen of every run and the bottom of the navigation stack. With
/// consent stored it moves on to the main menu at once; otherwise it waits for the agree control.
/// </summary>
public sealed class GDPRConsent : BasePanel
{
    /// <summary>The check mark shown once the user has agreed.</summary>
    public SceneObject? tick;

    /// <summary>The dialog container; its scale tween brings the dialog in.</summary>
    public SceneObject? panelContainer;

    private Routine? resuming;

    protected override void Start()
    {
        if (GameManager.Required.Ads_Enabled)
        {
            Navigation.PushPanel(GameState.MainMenuPanel);
            return;
        }

        var dialog = Require(panelContainer, nameof(panelContainer)).GetComponent<TweenScale>()
            ?? throw new InvalidOperationException("the consent dialog has no scale tween");
        dialog.PlayForward();
    }

    /// <summary>Records agreement and moves on to the main menu 1.0 s later.</summary>
    public void OnAgree(SceneObject Obj)
    {
        ArgumentNullException.ThrowIfNull(Obj);

        // A second tap while the main menu is on its way would open it twice.
        if (resuming is { IsRunning: true })
        {
            return;
        }

        GameManager.Required.Ads_Enabled = true;
        var pulse = Obj.GetComponent<TweenScale>();
        if (pulse is not null)
        {
            pulse.Enabled = false;
        }

        Require(tick, nameof(tick)).SetActive(true);
        resuming = StartRoutine(OnResumeGame());
    }

    /// <summary>Waits 1.0 s, then pushes the main menu.</summary>
    public IEnumerator<Wait> OnResumeGame()
    {
        yield return Wait.ForSeconds(1f);
        Navigation.PushPanel(GameState.MainMenuPanel);
    }

    private static SceneObject Require(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"the consent popup's {field} is not set");
}
