using Threadly.Engine;
using Threadly.Game.Ads;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Dressup;

/// <summary>
/// The final screen, an object of the dress-up panel rather than a state of its own: Next hides the
/// picking controls and shows the celebration and the final screen, whose buttons lead home, to the
/// next character and to sharing a picture with the logo overlay on it.
/// </summary>
public sealed partial class DressupScreenPanel
{
    public const float ButtonsBackAfterShare = 0.7f;

    private Action? onButtonsEnable;

    /// <summary>Opens the final screen, and the first time in a run, unless the game was rated, offers the rate-us popup.</summary>
    public void OnNextButtonClicked()
    {
        var ads = AdvertisementManager.Instance ?? throw new InvalidOperationException("there is no advertisement manager in the scene");
        ads.firstSessionPlayed = true;
        foreach (var item in objectsToOff)
        {
            item.SetActive(false);
        }

        RequireFinal(celebrationParticles, nameof(celebrationParticles)).SetActive(true);
        RequireFinal(finalScreenPanel, nameof(finalScreenPanel)).SetActive(true);

        var manager = GameManager.Required;
        if (Scene.Services.Preferences.GetInt(GameManager.GAME_RATED, 0) == 0 && !manager.isRate)
        {
            Navigation.PushPanel(GameState.RateUsPopUp);
            manager.isRate = true;
        }
    }

    public void OnHomeButtonClicked() => Navigation.PopMenuToState(GameState.MainMenuPanel);

    /// <summary>Back to the character selection; <paramref name="character"/> comes with the binding and is not used.</summary>
    public void OnNextCharacterButtonClicked(SceneObject? character) => Navigation.PopMenuToState(GameState.SelectionScene);

    /// <summary>Shares the screen: the buttons go and the logos come in this frame, which is the one captured.</summary>
    public void OnShareButtonClicked()
    {
        var share = NativeShareTest.Instance ?? throw new InvalidOperationException("the share is gone");
        StartRoutine(share.TakeSSAndShare());
        RequireFinal(buttons, nameof(buttons)).SetActive(false);
        RequireFinal(logos, nameof(logos)).SetActive(true);
        CallLater(onButtonsEnable ??= OnButtonsEnable, ButtonsBackAfterShare);
    }

    private void OnButtonsEnable()
    {
        RequireFinal(buttons, nameof(buttons)).SetActive(true);
        RequireFinal(logos, nameof(logos)).SetActive(false);
    }

    private static SceneObject RequireFinal(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"the dress-up screen's {field} is not set");
}
