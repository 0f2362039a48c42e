using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Physics;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Workshop;

/// <summary>
/// The third step of a garment: the child rubs the chalk along the pattern's outline on the cloth.
/// When the bar is full a shine burst plays, the chalk flies away and the next button shows.
/// </summary>
public abstract class ChalkMarkingPanel : BasePanel
{
    /// <summary>Where the chalk flies when the marking is done, in its parent's space.</summary>
    public static readonly Vector3 AwayPosition = new(1500f, 1500f, 0f);

    /// <summary>The next button, hidden until the step is complete.</summary>
    public SceneObject? nextButton;

    /// <summary>The chalk tool, with its collider and <see cref="ChalkHandler"/>.</summary>
    public SceneObject? chalk;

    /// <summary>The garment pictures of this screen, tinted with the garment's colour.</summary>
    public Widget[] garmentPictures = [];

    protected abstract Color GarmentColour(GameManager manager);

    /// <summary>The garment's cutting step.</summary>
    protected abstract GameState NextState { get; }

    protected override void Awake()
    {
        var colour = GarmentColour(GameManager.Required);
        foreach (var picture in garmentPictures)
        {
            picture.Color = colour;
        }
    }

    /// <summary>The bar's change handler, given the bar's object: completes the step when the bar is exactly full.</summary>
    public void ChalkMarkingProgress(SceneObject bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var progress = bar.GetComponent<ProgressBar>() ?? throw new InvalidOperationException($"'{bar.Name}' has no progress bar");
        if (progress.Value != 1f)
        {
            return;
        }

        var shine = EmitShineParticles.Instance ?? throw new InvalidOperationException("there is no shine burst in the scene");
        shine.EmitTheParticles();
        nextButton?.SetActive(true);
        var tool = chalk ?? throw new InvalidOperationException("the chalk is not set");
        if (tool.GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = false;
        }

        // Without this the chalk would jump back under a finger that still holds it once it has flown.
        if (tool.GetComponent<DragObject>() is { } drag)
        {
            drag.Enabled = false;
        }

        TweenPosition.Begin(tool, 1f, AwayPosition);
    }

    public void OnNextButtonClicked() => Navigation.PushPanel(NextState);
}

/// <summary>Chalk marking on the shirt's cloth.</summary>
public sealed class ShirtChalkMarkingPanel : ChalkMarkingPanel
{
    /// <summary>The shirt pictures of this screen.</summary>
    public Widget[] shirts
    {
        get => garmentPictures;
        set => garmentPictures = value;
    }

    protected override GameState NextState => GameState.ShirtCuttingPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedShirtColor;
}

/// <summary>Chalk marking on the trousers' cloth.</summary>
public sealed class PantChalkMarkingPanel : ChalkMarkingPanel
{
    /// <summary>The trouser pictures of this screen.</summary>
    public Widget[] pants
    {
        get => garmentPictures;
        set => garmentPictures = value;
    }

    protected override GameState NextState => GameState.TrouserCuttingPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedTrouserColor;
}
