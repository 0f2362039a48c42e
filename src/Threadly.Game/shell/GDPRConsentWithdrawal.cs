using Threadly.Engine;
using Threadly.Engine.Time;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Shell;

/// <summary>The withdrawal popup: confirming clears consent and returns to the consent popup; the cross closes it.</summary>
public sealed class GDPRConsentWithdrawal : BasePanel
{
    /// <summary>The check mark shown once the withdrawal is confirmed.</summary>
    public SceneObject? tick;

    /// <summary>Clears agreement and returns to the consent popup 1.0 s later.</summary>
    public void OnAgree()
    {
        GameManager.Required.Ads_Enabled = false;
        (tick ?? throw new InvalidOperationException("the withdrawal popup's tick is not set")).SetActive(true);
        StartRoutine(OnResumeGame());
    }

    /// <summary>Closes the popup; the stored consent is left as it is.</summary>
    public void OnCross() => Navigation.PopMenu();

    /// <summary>Waits 1.0 s, then pops down to the consent popup.</summary>
    public IEnumerator<Wait> OnResumeGame()
    {
        yield return Wait.ForSeconds(1f);
        Navigation.PopMenuToState(GameState.GDPRConsentPopup);
    }
}
