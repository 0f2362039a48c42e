using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;
using Threadly.Game.Navigation;

namespace Threadly.Game.Dressup;

/// <summary>
/// The dress-up studio: the chosen character stands wearing the shirt and trousers the child made,
/// in the chosen cloth colours, and six category buttons open one item picker at a time. The wear
/// handlers (DressupScreenPanel.Wear.cs) put catalogue items on; Next leads to the final screen.
/// </summary>
public sealed partial class DressupScreenPanel : BasePanel
{
    public const string SelectedButtonSprite = "buttongreen";
    public const string ButtonSprite = "buttonpink";

    public SceneObject? shirtScrollView;
    public SceneObject? pantsScrollViewBoy;
    public SceneObject? pantsScrollViewGirl;
    public SceneObject? shoesScrollView;
    public SceneObject? hatsScrollView;
    public SceneObject? dressesScrollView;
    public SceneObject? outfitsScrollViewBoy;
    public SceneObject? outfitsScrollViewGirl;

    /// <summary>The six category cells; entry 4 is the dresses cell, entry 5 the outfits cell.</summary>
    public SceneObject[] categories = [];

    public Picture? shirtTexture;
    public Picture? boyPantTexture;
    public Picture? girlPantTexture;

    // The made garments' stitch lines, over them, in the colours of the threads they were sewn with.
    public Picture? shirtStitches;
    public Picture? boyPantStitches;
    public Picture? girlPantStitches;
    public Picture? hatsTexture;
    public Picture? shoesTexture;
    public Picture? dressTexture;
    public Picture? outfitTextureBoy;
    public Picture? outfitTextureGirl;

    public SpriteWidget? shirtsButtonSprite;

    /// <summary>The trousers button's background; its first child is the button's icon.</summary>
    public SpriteWidget? pantsButtonSprite;
    public SpriteWidget? shoesButtonSprite;
    public SpriteWidget? hatsButtonSprite;
    public SpriteWidget? dressesButtonSprite;

    /// <summary>The outfits button's background; its first child is the button's icon.</summary>
    public SpriteWidget? outfitsButtonSprite;

    /// <summary>The character's body picture.</summary>
    public Picture? characterTexture;

    /// <summary>The closed-eyes overlays, one per character, by character index.</summary>
    public SceneObject[] eyeBlink = [];

    public SceneObject? nextButton;

    /// <summary>Hidden when the final screen opens.</summary>
    public SceneObject[] objectsToOff = [];

    public SceneObject? finalScreenPanel;
    public SceneObject? celebrationParticles;

    // Where worn items come to rest, in world coordinates; taken from the layers at set-up.
    public Vector3 shirtPlacementPosition;
    public Vector3 pantPlacementPosition;
    public Vector3 dressesPlacementPosition;
    public Vector3 shoesPlacementPosition;
    public Vector3 hatPlacementPosition;
    public Vector3 boyOutfitPlacementPosition;
    public Vector3 girlOutfitPlacementPosition;

    /// <summary>Shown while a picture is taken for sharing.</summary>
    public SceneObject? logos;

    /// <summary>The final screen's buttons, hidden while a picture is taken.</summary>
    public SceneObject? buttons;

    // Made once (a method group makes a new delegate each time) and not readonly, so a copy makes its own.
    private Action? eyeBlinkOn;
    private Action? eyeBlinkOff;

    /// <summary>Characters 0 and 2 are boys; read afresh each time, as the choice belongs to the game manager.</summary>
    private static bool IsBoy => GameManager.Required.selectedCharacetrIndex is 0 or 2;

    protected override void Start()
    {
        var manager = GameManager.Required;
        var index = manager.selectedCharacetrIndex;
        Require(characterTexture, nameof(characterTexture)).PictureName = $"Characters/{index}";

        Require(shirtTexture, nameof(shirtTexture)).Color = manager.selectedShirtColor;
        Require(boyPantTexture, nameof(boyPantTexture)).Color = manager.selectedTrouserColor;
        Require(girlPantTexture, nameof(girlPantTexture)).Color = manager.selectedTrouserColor;
        Require(shirtStitches, nameof(shirtStitches)).Color = manager.selectedShirtThreadColor;
        Require(boyPantStitches, nameof(boyPantStitches)).Color = manager.selectedTrouserThreadColor;
        Require(girlPantStitches, nameof(girlPantStitches)).Color = manager.selectedTrouserThreadColor;

        if (IsBoy)
        {
            boyPantTexture!.Visible = true;
            TakeOff(girlPantTexture!);
            var pantsIcon = FirstChildSprite(pantsButtonSprite, nameof(pantsButtonSprite));
            pantsIcon.SpriteName = "BoyPant0";
            var outfitsIcon = FirstChildSprite(outfitsButtonSprite, nameof(outfitsButtonSprite));
            outfitsIcon.SpriteName = "outfitsBoy";
            outfitsIcon.MakeNaturalSize();
        }
        else
        {
            TakeOff(boyPantTexture!);
            girlPantTexture!.Visible = true;
        }

        ShowStitches();

        shirtPlacementPosition = PositionOf(shirtTexture, nameof(shirtTexture));
        pantPlacementPosition = PositionOf(boyPantTexture, nameof(boyPantTexture));
        dressesPlacementPosition = PositionOf(dressTexture, nameof(dressTexture));
        shoesPlacementPosition = PositionOf(shoesTexture, nameof(shoesTexture));
        hatPlacementPosition = PositionOf(hatsTexture, nameof(hatsTexture));
        boyOutfitPlacementPosition = PositionOf(outfitTextureBoy, nameof(outfitTextureBoy));
        girlOutfitPlacementPosition = PositionOf(outfitTextureGirl, nameof(outfitTextureGirl));

        // One blink interval for the screen's whole life: 1, 2 or 3 seconds, the first blink at 2 s.
        var interval = Scene.Random.Next(1, 4);
        CallRepeating(eyeBlinkOn ??= EyeBlinkOn, 2f, interval);

        if (categories.Length > 5)
        {
            categories[4].SetActive(true);
            categories[5].SetActive(true);
        }
    }

    private void EyeBlinkOn()
    {
        eyeBlink[GameManager.Required.selectedCharacetrIndex].SetActive(true);
        CallLater(eyeBlinkOff ??= EyeBlinkOff, 0.3f);
    }

    private void EyeBlinkOff() => eyeBlink[GameManager.Required.selectedCharacetrIndex].SetActive(false);

    /// <summary>Closes every picker and paints every category button as not selected.</summary>
    private void DisableAllGrids()
    {
        foreach (var picker in (ReadOnlySpan<SceneObject?>)[shirtScrollView, pantsScrollViewBoy, pantsScrollViewGirl, shoesScrollView,
                     hatsScrollView, dressesScrollView, outfitsScrollViewBoy, outfitsScrollViewGirl])
        {
            picker?.SetActive(false);
        }

        foreach (var sprite in (ReadOnlySpan<SpriteWidget?>)[shirtsButtonSprite, pantsButtonSprite, shoesButtonSprite,
                     hatsButtonSprite, dressesButtonSprite, outfitsButtonSprite])
        {
            if (sprite is not null)
            {
                sprite.SpriteName = ButtonSprite;
            }
        }
    }

    public void OnShirtButtonClicked() => OpenCategory(shirtScrollView, shirtsButtonSprite);

    public void OnPantButtonClicked() => OpenCategory(IsBoy ? pantsScrollViewBoy : pantsScrollViewGirl, pantsButtonSprite);

    public void OnShoesButtonClicked() => OpenCategory(shoesScrollView, shoesButtonSprite);

    public void OnHatsButtonClicked() => OpenCategory(hatsScrollView, hatsButtonSprite);

    public void OnDressesButtonClicked()
    {
        HideMarker(4);
        OpenCategory(dressesScrollView, dressesButtonSprite);
    }

    public void OnOutfitsButtonClicked()
    {
        HideMarker(5);
        OpenCategory(IsBoy ? outfitsScrollViewBoy : outfitsScrollViewGirl, outfitsButtonSprite);
    }

    private void OpenCategory(SceneObject? picker, SpriteWidget? button)
    {
        DisableAllGrids();
        picker?.SetActive(true);
        if (button is not null)
        {
            button.SpriteName = SelectedButtonSprite;
        }
    }

    // The dresses and outfits cells carry a marker as their third child until first opened.
    private void HideMarker(int category)
    {
        if (category < categories.Length && categories[category].Children.Count > 2)
        {
            categories[category].Children[2].SetActive(false);
        }
    }

    private static T Require<T>(T? value, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"the dress-up screen's {field} is not set");

    private static Vector3 PositionOf(Widget? layer, string field) => Require(layer, field).Owner.WorldPosition;

    private static SpriteWidget FirstChildSprite(SpriteWidget? button, string field)
    {
        var owner = Require(button, field).Owner;
        return (owner.Children.Count > 0 ? owner.Children[0].GetComponent<SpriteWidget>() : null)
            ?? throw new InvalidOperationException($"the dress-up screen's {field} has no icon sprite as its first child");
    }
}
