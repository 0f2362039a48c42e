using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Data;

namespace Threadly.Game.Dressup;

public sealed partial class DressupScreenPanel
{
    /// <summary>How long a worn item flies from its cell to the body.</summary>
    public const float FlightSeconds = 0.7f;

    /// <summary>The size a worn item starts its flight at.</summary>
    public const float FlightStartScale = 0.3f;

    /// <summary>Where the pictures of the garments the child made live.</summary>
    private const string MadeFolder = "Made/";

    // What each item does to the eight layers, in the order shirt, boys' trousers, girls' trousers,
    // shoes, hat, dress, boys' outfit, girls' outfit. S shows, H hides, '-' leaves alone, and D hides
    // while a dress is on and shows otherwise.
    private const string ShirtLooks = "SSSSSHHH";
    private const string BoyPantLooks = "SS-SSHH-";
    private const string GirlPantLooks = "S-SSSH-H";
    private const string ShoeLooks = "DDDSS-HH";
    private const string HatLooks = "DDDSS-HH";
    private const string DressLooks = "HHHSSSHH";
    private const string BoyOutfitLooks = "HH-HHHSH";
    private const string GirlOutfitLooks = "HHHHHHHS";

    public void OnShirtItemClicked(SceneObject index) =>
        Wear(index, "Shirt", GameManager.Required.shirtsDictionary, "Shirts/", shirtTexture, shirtPlacementPosition, whiten: true, [], [], ShirtLooks);

    public void OnBoyPantItemClicked(SceneObject index) =>
        Wear(index, "BoyPant", GameManager.Required.boyPantsDictionary, "BoyPants/", boyPantTexture, pantPlacementPosition, whiten: true,
            [dressTexture, outfitTextureBoy], [], BoyPantLooks);

    public void OnGirlPantItemClicked(SceneObject index) =>
        Wear(index, "GirlPant", GameManager.Required.girlPantsDictionary, "GirlPants/", girlPantTexture, pantPlacementPosition, whiten: true,
            [dressTexture, outfitTextureGirl], [], GirlPantLooks);

    public void OnShoeItemClicked(SceneObject index) =>
        Wear(index, "Shoe", GameManager.Required.shoesDictionary, "Shoes/", shoesTexture, shoesPlacementPosition, whiten: false, [], [], ShoeLooks);

    public void OnHatsItemClicked(SceneObject index) =>
        Wear(index, "Hat", GameManager.Required.hatsDictionary, "Hats/", hatsTexture, hatPlacementPosition, whiten: false, [], [], HatLooks);

    public void OnDressesItemClicked(SceneObject index) =>
        Wear(index, "Dress", GameManager.Required.dressesDictionary, "Dresses/", dressTexture, dressesPlacementPosition, whiten: false, [], [], DressLooks);

    public void OnBoyOutfitItemClicked(SceneObject index) =>
        Wear(index, "BoyOutfit", GameManager.Required.boyOutfitsDictionary, "BoyOutfit/", outfitTextureBoy, boyOutfitPlacementPosition, whiten: false,
            [dressTexture], [dressTexture, shoesTexture], BoyOutfitLooks);

    public void OnGirlOutfitItemClicked(SceneObject index) =>
        Wear(index, "GirlOutfit", GameManager.Required.girlOutfitsDictionary, "GirlOutfit/", outfitTextureGirl, girlOutfitPlacementPosition, whiten: false,
            [dressTexture], [dressTexture, shoesTexture], GirlOutfitLooks);

    public void OnRemoveHatButtonClicked() => TakeOff(Require(hatsTexture, nameof(hatsTexture)));

    public void OnRemoveShoesButtonClicked() => TakeOff(Require(shoesTexture, nameof(shoesTexture)));

    private void Wear(SceneObject cell, string keyPrefix, OrderedDictionary<string, BaseItem> items, string folder, Picture? layer,
        Vector3 placement, bool whiten, ReadOnlySpan<Picture?> removedFirst, ReadOnlySpan<Picture?> removedAfter, string looks)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var key = keyPrefix + cell.Name;
        if (!items.ContainsKey(key))
        {
            Log.Error($"DressupScreenPanel: the cell '{cell.Name}' names no catalogue item ('{key}'); nothing is worn");
            return;
        }

        var worn = Require(layer, "garment layer for " + keyPrefix);
        if (whiten)
        {
            // A catalogue garment shows its own colours, not the cloth colour of the made one.
            worn.Color = Color.White;
        }

        worn.PictureName = folder + cell.Name;
        worn.MakeNaturalSize();
        RemovePictures(removedFirst);

        var flyer = worn.Owner;
        flyer.LocalScale = new Vector3(FlightStartScale);
        flyer.WorldPosition = cell.WorldPosition;
        TweenPosition.Begin(flyer, FlightSeconds, LocalPointOf(flyer, placement)).Easing = Easing.EaseOut;
        TweenScale.Begin(flyer, FlightSeconds, Vector3.One).Easing = Easing.EaseOut;

        RemovePictures(removedAfter);
        ApplyLooks(looks);
        ShowStitches();
        nextButton?.SetActive(true);
    }

    /// <summary>A stitch line shows while its layer shows the made garment, and goes with it.</summary>
    private void ShowStitches()
    {
        ShowStitches(shirtTexture, shirtStitches);
        ShowStitches(boyPantTexture, boyPantStitches);
        ShowStitches(girlPantTexture, girlPantStitches);
    }

    private static void ShowStitches(Picture? layer, Picture? stitches)
    {
        if (stitches is not null)
        {
            stitches.Visible = layer is { Visible: true } && layer.PictureName.StartsWith(MadeFolder, StringComparison.Ordinal);
        }
    }

    private void ApplyLooks(string looks)
    {
        ReadOnlySpan<Picture?> layers = [shirtTexture, boyPantTexture, girlPantTexture, shoesTexture, hatsTexture, dressTexture,
            outfitTextureBoy, outfitTextureGirl];

        // D follows the dress as it is before this tap; no handler with a D changes the dress.
        var dressOn = dressTexture is { Visible: true };
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i] is not { } layer)
            {
                continue;
            }

            switch (looks[i])
            {
                case 'S':
                    layer.Visible = true;
                    break;
                case 'H':
                    layer.Visible = false;
                    break;
                case 'D':
                    layer.Visible = !dressOn;
                    break;
            }
        }
    }

    private static void RemovePictures(ReadOnlySpan<Picture?> layers)
    {
        foreach (var layer in layers)
        {
            if (layer is not null)
            {
                layer.PictureName = "";
            }
        }
    }

    /// <summary>Removes the layer's picture and hides it.</summary>
    private static void TakeOff(Picture layer)
    {
        layer.PictureName = "";
        layer.Visible = false;
    }

    /// <summary>A world point in the local space of <paramref name="obj"/>'s parent, where its position lives.</summary>
    private static Vector3 LocalPointOf(SceneObject obj, Vector3 world)
    {
        if (obj.Parent is not { } parent || !Matrix3x2.Invert(parent.WorldMatrix, out var toParent))
        {
            return world with { Z = obj.LocalPosition.Z };
        }

        var local = Vector2.Transform(new Vector2(world.X, world.Y), toParent);
        return new Vector3(local, obj.LocalPosition.Z);
    }
}
