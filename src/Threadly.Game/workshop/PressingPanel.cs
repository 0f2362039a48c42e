using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Workshop;

/// <summary>
/// The second step of a garment: the child taps the spray bottle, which wets the creased cloth at three
/// spots by itself, then irons the creases away to show the smooth cloth in the garment's colour.
/// </summary>
public abstract class PressingPanel : BasePanel
{
    /// <summary>The creased cloth, named "ClothUnpressed"; the iron fades it.</summary>
    public Widget? clothUnPressed;

    /// <summary>The smooth cloth under it, in the garment's colour.</summary>
    public Widget? clothPressed;

    public SceneObject? sprayBottle;

    /// <summary>The garment's colour as chosen on its cloth selection.</summary>
    protected abstract Color GarmentColour(GameManager manager);

    /// <summary>The garment's chalk marking step.</summary>
    protected abstract GameState NextState { get; }

    protected override void Awake()
    {
        if (clothPressed is not null)
        {
            clothPressed.Color = GarmentColour(GameManager.Required);
        }
    }

    public void OnNextButtonClicked() => Navigation.PushPanel(NextState);
}

/// <summary>Pressing the shirt's cloth.</summary>
public sealed class ShirtPressingPanel : PressingPanel
{
    protected override GameState NextState => GameState.ShirtChalkMarkingPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedShirtColor;
}

/// <summary>Pressing the trousers' cloth.</summary>
public sealed class PantPressingPanel : PressingPanel
{
    protected override GameState NextState => GameState.TrouserChalkMarkingPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedTrouserColor;
}
