using System.Globalization;
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Workshop;

/// <summary>
/// The first step of a garment: the child taps one of fourteen swatches ("1" to "14"); a tick marks
/// it, the cloth fades to its colour, the colour is stored for the later steps and the next button shows.
/// </summary>
public abstract class ClothSelectionPanel : BasePanel
{
    /// <summary>The swatch buttons, named by their 1-based position.</summary>
    public SceneObject[] colors = [];

    /// <summary>The garment's palette, in swatch order.</summary>
    public Color[] clothColorsArray = [];

    /// <summary>The tick marks, in swatch order; at most one is shown.</summary>
    public SceneObject[] selectedClothTick = [];

    /// <summary>The smooth cloth; its colour is where the fade starts.</summary>
    public Widget? clothPressed;

    /// <summary>The creased cloth; this step leaves it alone.</summary>
    public Widget? clothUnPressed;

    public TweenColor? clothColorTween;

    public SceneObject? nextButton;

    /// <summary>Stores the picked colour in the game manager.</summary>
    protected abstract void StoreColour(GameManager manager, Color colour);

    /// <summary>The garment's pressing step.</summary>
    protected abstract GameState NextState { get; }

    /// <summary>Each swatch shows its palette colour: the palette is the one place the colours are written.</summary>
    protected override void Awake()
    {
        var count = Math.Min(colors.Length, clothColorsArray.Length);
        for (var i = 0; i < count; i++)
        {
            if (colors[i].GetComponent<Widget>() is { } swatch)
            {
                swatch.Color = clothColorsArray[i];
            }
        }
    }

    public void OnClothClicked(SceneObject selectedIndex)
    {
        ArgumentNullException.ThrowIfNull(selectedIndex);
        var count = Math.Min(clothColorsArray.Length, selectedClothTick.Length);
        if (!int.TryParse(selectedIndex.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > count)
        {
            Log.Error($"{GetType().Name}: the swatch '{selectedIndex.Name}' is not named 1 to {count}; the tap is ignored");
            return;
        }

        var colour = clothColorsArray[n - 1];
        var tween = clothColorTween ?? throw new InvalidOperationException("the cloth colour tween is not set");
        var cloth = clothPressed ?? throw new InvalidOperationException("the pressed cloth is not set");
        StoreColour(GameManager.Required, colour);
        TurnOffTicks();
        selectedClothTick[n - 1].SetActive(true);
        tween.From = cloth.Color;
        tween.To = colour;
        tween.ResetToBeginning();
        tween.PlayForward();
        nextButton?.SetActive(true);
    }

    public void TurnOffTicks()
    {
        foreach (var tick in selectedClothTick)
        {
            tick.SetActive(false);
        }
    }

    public void OnNextButtonPressed() => Navigation.PushPanel(NextState);
}

/// <summary>The shirt's cloth selection.</summary>
public sealed class ShirtSelectionPanel : ClothSelectionPanel
{
    protected override GameState NextState => GameState.ShirtPressingPanel;

    protected override void StoreColour(GameManager manager, Color colour) => manager.selectedShirtColor = colour;
}

/// <summary>The trousers' cloth selection.</summary>
public sealed class PantSelectionPanel : ClothSelectionPanel
{
    protected override GameState NextState => GameState.TrouserPressingPanel;

    protected override void StoreColour(GameManager manager, Color colour) => manager.selectedTrouserColor = colour;
}
