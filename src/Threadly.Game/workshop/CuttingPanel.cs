using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Workshop;

/// <summary>
/// The fourth step of a garment: the child drags the scissors onto each of the cloth's four corners and
/// the scissors cut along the chalk. Each cut piece slides away and takes its chalk mark with it, and the
/// bar fills by a quarter; when all four are cut a shine burst plays, the scissors go and the next button shows.
/// </summary>
public abstract class CuttingPanel : BasePanel
{
    /// <summary>The scissors, with their <see cref="ScissorHandler"/>.</summary>
    public SceneObject? scissor;

    public SceneObject? nextButton;

    /// <summary>The bar that shows how many of the four corners are cut.</summary>
    public ProgressBar? progressBar;

    /// <summary>The cloth pictures, tinted with the garment's colour.</summary>
    public Widget[] clothPictures = [];

    public SceneObject? topLeftChalkImage;

    public SceneObject? topRightChalkImage;

    public SceneObject? bottomLeftChalkImage;

    public SceneObject? bottomRightChalkImage;

    protected abstract Color GarmentColour(GameManager manager);

    /// <summary>The garment's sewing step.</summary>
    protected abstract GameState NextState { get; }

    protected override void Awake()
    {
        var colour = GarmentColour(GameManager.Required);
        foreach (var picture in clothPictures)
        {
            picture.Color = colour;
        }
    }

    /// <summary>Sent up from the scissors when the fourth corner is cut.</summary>
    public void CuttingComplete()
    {
        var shine = EmitShineParticles.Instance ?? throw new InvalidOperationException("there is no shine burst in the scene");
        shine.EmitTheParticles();
        Require(scissor, nameof(scissor)).SetActive(false);
        nextButton?.SetActive(true);
    }

    public void TopLeftClothTweenFinished() => PieceGone(topLeftChalkImage, nameof(topLeftChalkImage));

    public void TopRightClothTweenFinished() => PieceGone(topRightChalkImage, nameof(topRightChalkImage));

    public void BottomLeftClothTweenFinished() => PieceGone(bottomLeftChalkImage, nameof(bottomLeftChalkImage));

    public void BottomRightClothTweenFinished() => PieceGone(bottomRightChalkImage, nameof(bottomRightChalkImage));

    public void OnNextButtonClicked() => Navigation.PushPanel(NextState);

    private void PieceGone(SceneObject? chalk, string what)
    {
        var mark = Require(chalk, what);
        if (!mark.ActiveSelf)
        {
            return;
        }

        mark.SetActive(false);
        if (progressBar is not null)
        {
            progressBar.Value += 0.25f;
        }
    }

    private SceneObject Require(SceneObject? obj, string what) =>
        obj ?? throw new InvalidOperationException($"{GetType().Name}: {what} is not set");
}

/// <summary>Cutting the shirt's cloth.</summary>
public sealed class ShirtCuttingPanel : CuttingPanel
{
    /// <summary>The shirt's cloth pictures.</summary>
    public Widget[] shirtTextures
    {
        get => clothPictures;
        set => clothPictures = value;
    }

    protected override GameState NextState => GameState.ShirtSewingPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedShirtColor;
}

/// <summary>Cutting the trousers' cloth.</summary>
public sealed class PantCuttingPanel : CuttingPanel
{
    /// <summary>The trousers' cloth pictures.</summary>
    public Widget[] pantsTextures
    {
        get => clothPictures;
        set => clothPictures = value;
    }

    protected override GameState NextState => GameState.TrouserSewingPanel;

    protected override Color GarmentColour(GameManager manager) => manager.selectedTrouserColor;
}
