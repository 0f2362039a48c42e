/*
 * Plays the dress-up screen through DressupHost and checks what choosing, replacing and taking off
 * items does to the garment layers. Taps turns a short list of steps into a tap script, the host
 * runs it, and Looks reduces the layers to one letter each for comparison with the expected row.
 * Other tests write their scripts out to check the flight of an item, the paging arrows and
 * dragging. Each test makes its own host, and the only shared state is the two read-only tables.
 */
using System.Numerics;
using Threadly.Engine;
using Threadly.Engine.Ui;
using Threadly.Game.Dressup;

namespace Threadly.Game.Tests.Dressup;

public sealed class WearingTests
{
    /// <summary>The garment layers in the order the looks below are written.</summary>
    private static readonly string[] Layers = ["Shirt", "BoyPant", "GirlPant", "Shoes", "Hat", "Dress", "BoyOutfit", "GirlOutfit"];

    /// <summary>The category button and picker of each step word.</summary>
    private static readonly Dictionary<string, (string Button, string Picker)> Categories = new()
    {
        ["shirt"] = ("ShirtsButton", "ShirtsPicker"),
        ["boypant"] = ("PantsButton", "PantsPickerBoy"),
        ["girlpant"] = ("PantsButton", "PantsPickerGirl"),
        ["shoes"] = ("ShoesButton", "ShoesPicker"),
        ["hat"] = ("HatsButton", "HatsPicker"),
        ["dress"] = ("DressesButton", "DressesPicker"),
        ["boyoutfit"] = ("OutfitsButton", "OutfitsPickerBoy"),
        ["girloutfit"] = ("OutfitsButton", "OutfitsPickerGirl"),
    };

    /// <summary>Taps for steps like "hat 0" (open the category, tap cell 0) or "removehat".</summary>
    private static string Taps(string steps)
    {
        // "hat 0" becomes "tap HatsButton", "tap HatsPicker/Strip/Items/0" and "wait 0.2". That
        // wait is shorter than an item's flight, so the next step starts while the last item is
        // still moving; the closing "wait 1" lets the final one land.
        var lines = new List<string>();
        foreach (var step in steps.Split(',', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "removehat":
                    lines.Add("tap HatsButton");
                    lines.Add("tap RemoveHatButton");
                    break;
                case "removeshoes":
                    lines.Add("tap ShoesButton");
                    lines.Add("tap RemoveShoesButton");
                    break;
                // Any other word must be a key of Categories and be followed by a cell number; an
                // unknown or empty word throws here. Boys' and girls' trousers share a button but
                // not a picker, as do the outfits, so the rows below use the boys' words with
                // characters 0 and 2 and the girls' words with 1 and 3.
                default:
                    var (button, picker) = Categories[words[0]];
                    lines.Add($"tap {button}");
                    lines.Add($"tap {picker}/Strip/Items/{words[1]}");
                    break;
            }

            lines.Add("wait 0.2");
        }

        return string.Join('\n', lines) + "\nwait 1";
    }

    /// <summary>
    /// What the layers show, one letter per layer: S shown with a picture, s shown without one, H hidden
    /// with a picture, h hidden without one; + shown and - hidden with whatever picture the scene gave.
    /// </summary>
    private static string Looks(DressupHost dressup, string expected)
    {
        // The expected row must have a character for each layer, since it is indexed alongside
        // them.
        var chars = new char[Layers.Length];
        for (var i = 0; i < Layers.Length; i++)
        {
            var layer = dressup.Layer(Layers[i]);
            var has = layer.PictureName.Length > 0;
            // The expected character chooses the alphabet for its layer: '+' or '-' compares
            // visibility alone, anything else compares the picture too. A visible layer without a
            // picture gives '+' where '-' was expected, but 's' where 'h' was expected, so a
            // failure shows the real state.
            chars[i] = expected[i] is '+' or '-' ? (layer.Visible ? '+' : '-') : layer.Visible ? (has ? 'S' : 's') : has ? 'H' : 'h';
        }

        return new string(chars);
    }

    /// <summary>
    /// Hiding and losing a picture are different things in these rows. An outfit hides the hat but
    /// keeps its picture (H), so choosing shoes next brings the hat back (S). A shirt chosen over a
    /// dress leaves the dress its picture (H), while trousers clear it (h). Shoes chosen before an
    /// outfit and then a dress come back empty (s).
    /// </summary>
    [Theory]
    // Shirt, boys' trousers, girls' trousers, shoes, hat, dress, boys' outfit, girls' outfit.
    [InlineData(1, "hat 0, girloutfit 1", "--HhHhhS")]
    [InlineData(1, "hat 0, girloutfit 1, shoes 2", "+s+SShhH")]
    [InlineData(1, "hat 0, shoes 0, girloutfit 1, dress 2", "-h-sSShH")]
    [InlineData(1, "dress 0, hat 1", "-h-sSShh")]
    [InlineData(1, "dress 0, shirt 1, shoes 2", "Ss+SsHhh")]
    [InlineData(0, "dress 0, boypant 1, hat 2", "+SssShhh")]
    [InlineData(1, "hat 0, removehat, shirt 2", "Ss+sshhh")]
    [InlineData(0, "shoes 1, removeshoes, hat 0", "+++sShhh")]
    [InlineData(0, "shirt 3, boyoutfit 2, hat 1", "S+ssShHh")]
    [InlineData(1, "girlpant 2, dress 1, girlpant 0", "+hSssh-h")]
    public void Each_item_shows_and_hides_the_other_layers(int character, string steps, string looks)
    {
        using var dressup = new DressupHost(character);
        dressup.Run(Taps(steps));
        Assert.Equal(looks, Looks(dressup, looks));
        dressup.Run("expect active NextButton");
    }

    /// <summary>
    /// The cell follows what is visibly worn, not only the stored picture: a hat hidden by an
    /// outfit still has its picture, yet its cell is dim.
    /// </summary>
    [Theory]
    [InlineData("", "RemoveHatButton", false)]
    [InlineData("hat 2", "RemoveHatButton", true)]
    [InlineData("hat 2, removehat", "RemoveHatButton", false)]
    [InlineData("hat 2, girloutfit 1", "RemoveHatButton", false)]
    [InlineData("shoes 1", "RemoveShoesButton", true)]
    [InlineData("shoes 1, removeshoes", "RemoveShoesButton", false)]
    public void A_take_off_cell_is_bright_only_while_there_is_something_to_take_off(string steps, string cell, bool bright)
    {
        using var dressup = new DressupHost(character: 1);
        // An empty step list cannot go through Taps, which would look up an empty word and throw,
        // so it becomes a plain wait. The category is opened last because FindActive finds the
        // cell's icon only while it is active.
        dressup.Run((steps.Length > 0 ? Taps(steps) : "wait 0.1") + (cell == "RemoveHatButton" ? "\ntap HatsButton" : "\ntap ShoesButton") + "\nwait 0.1");
        var icon = dressup.Game.Host.FindActive(cell + "/Icon")!.GetComponent<Picture>()!;
        Assert.Equal(bright ? 1f : 0.35f, icon.Alpha, 0.001f);
    }

    [Fact]
    public void Items_bring_their_own_pictures_and_a_catalogue_shirt_drops_the_cloth_colour()
    {
        using var dressup = new DressupHost(character: 0, new Color(0.2f, 0.6f, 0.9f, 1f), new Color(0.9f, 0.4f, 0.2f, 1f));
        // The outfit comes last and hides the other layers, but their pictures and colours can
        // still be read. The trousers keep the cloth colour here because no catalogue pair has
        // been chosen yet; the second run chooses one and the colour turns white.
        dressup.Run(Taps("shirt 3, hat 2, boyoutfit 1"));
        Assert.Equal("Shirts/3", dressup.Layer("Shirt").PictureName);
        Assert.Equal(Color.White, dressup.Layer("Shirt").Color);
        Assert.Equal(new Color(0.9f, 0.4f, 0.2f, 1f), dressup.Layer("BoyPant").Color);
        Assert.Equal("Hats/2", dressup.Layer("Hat").PictureName);
        Assert.Equal("BoyOutfit/1", dressup.Layer("BoyOutfit").PictureName);

        dressup.Run(Taps("boypant 3"));
        Assert.Equal("BoyPants/3", dressup.Layer("BoyPant").PictureName);
        Assert.Equal(Color.White, dressup.Layer("BoyPant").Color);
    }

    /// <summary>
    /// One row for each key of Categories. The button is checked before the tap as well, so the
    /// step itself must be what shows it.
    /// </summary>
    [Theory]
    [InlineData(0, "shirt 0")]
    [InlineData(0, "boypant 1")]
    [InlineData(1, "girlpant 2")]
    [InlineData(2, "shoes 2")]
    [InlineData(3, "hat 1")]
    [InlineData(0, "dress 2")]
    [InlineData(2, "boyoutfit 3")]
    [InlineData(3, "girloutfit 0")]
    public void The_first_item_of_any_category_shows_next(int character, string step)
    {
        using var dressup = new DressupHost(character);
        dressup.Run("expect inactive NextButton\n" + Taps(step) + "\nexpect active NextButton");
    }

    [Fact]
    public void An_item_flies_from_its_cell_growing_and_a_second_tap_restarts_the_flight_from_the_new_cell()
    {
        using var dressup = new DressupHost(character: 1);
        var hat = dressup.Layer("Hat").Owner;
        // Read before any tap, while nothing is flying; this is the place where each flight must
        // end.
        var rest = dressup.Panel.hatPlacementPosition;
        dressup.Run("tap HatsButton");
        // The cells can be looked up only after the tap above has opened the picker.
        var cell1 = dressup.Game.Host.FindActive("HatsPicker/Strip/Items/1")!.WorldPosition;
        var cell2 = dressup.Game.Host.FindActive("HatsPicker/Strip/Items/2")!.WorldPosition;

        // The tap's frame already moves the flight one frame on.
        dressup.Run("tap HatsPicker/Strip/Items/1");
        // A flight starts at scale 0.3 or a little over and ends at 1, so a value this near the
        // start means that it has only just begun.
        Assert.InRange(hat.LocalScale.X, 0.3f, 0.34f);
        Assert.InRange(Vector2.Distance(Flat(hat.WorldPosition), Flat(cell1)), 0f, 60f);
        dressup.Run("wait 0.35");
        Assert.InRange(hat.LocalScale.X, 0.4f, 0.99f);
        // Under way means at least one unit away from the resting place and at least one unit
        // nearer to it than the cell was.
        Assert.InRange(Vector2.Distance(Flat(hat.WorldPosition), Flat(rest)), 1f, Vector2.Distance(Flat(cell1), Flat(rest)) - 1f);

        dressup.Run("tap HatsPicker/Strip/Items/2");
        Assert.InRange(hat.LocalScale.X, 0.3f, 0.34f);
        Assert.InRange(Vector2.Distance(Flat(hat.WorldPosition), Flat(cell2)), 0f, 60f);
        // This is 0.6 s into the second flight but 0.95 s after the first tap. A flight is over
        // within 0.8 s, so a hat still travelling here shows that the second tap restarted the
        // clock and did not just change the picture.
        dressup.Run("wait 0.6");
        Assert.NotEqual(rest.X, hat.WorldPosition.X, 0);
        dressup.Run("wait 0.2");
        Assert.Equal(Vector3.One, hat.LocalScale);
        Assert.Equal(rest.X, hat.WorldPosition.X, 2);
        Assert.Equal(rest.Y, hat.WorldPosition.Y, 2);
        Assert.Equal("Hats/2", dressup.Layer("Hat").PictureName);
    }

    [Fact]
    public void The_placements_are_where_the_layers_sit_and_both_trousers_share_the_boys_place()
    {
        using var dressup = new DressupHost(character: 3);
        var panel = dressup.Panel;
        Assert.Equal(dressup.Layer("Shirt").Owner.WorldPosition, panel.shirtPlacementPosition);
        Assert.Equal(dressup.Layer("BoyPant").Owner.WorldPosition, panel.pantPlacementPosition);
        Assert.Equal(dressup.Layer("Hat").Owner.WorldPosition, panel.hatPlacementPosition);
        Assert.Equal(dressup.Layer("GirlOutfit").Owner.WorldPosition, panel.girlOutfitPlacementPosition);

        // The girls' trousers have no placement of their own; they must land on the one taken from
        // the boys' layer, compared to two decimals because they arrive by flight.
        dressup.Run(Taps("girlpant 1"));
        Assert.Equal(panel.pantPlacementPosition.X, dressup.Layer("GirlPant").Owner.WorldPosition.X, 2);
        Assert.Equal(panel.pantPlacementPosition.Y, dressup.Layer("GirlPant").Owner.WorldPosition.Y, 2);
    }

    [Fact]
    public void A_cell_that_names_no_item_changes_nothing_and_is_logged()
    {
        using var dressup = new DressupHost(character: 0);
        // The handler builds the item's name from the object's name, so "6" asks for 'Hat6', which
        // does not exist. It is called directly because the picker has no such cell to tap.
        var stray = dressup.Game.Host.Scene.CreateObject("6");
        var hat = dressup.Layer("Hat");
        dressup.Panel.OnHatsItemClicked(stray);
        Assert.Equal("", hat.PictureName);
        // A flight would have shrunk the hat to about 0.3, so a full scale shows that none was
        // started.
        Assert.Equal(Vector3.One, hat.Owner.LocalScale);
        Assert.Contains(dressup.Game.Host.Log.Snapshot(), e => e.Level == Threadly.Engine.Diagnostics.LogLevel.Error && e.Message.Contains("'Hat6'", StringComparison.Ordinal));
        dressup.Run("expect inactive NextButton");
    }

    [Fact]
    public void The_arrows_page_a_picker_to_its_last_items_and_back()
    {
        using var dressup = new DressupHost(character: 2);
        dressup.Run("""
            tap ShoesButton
            wait 0.1
            expect inactive ShoesPicker/PreviousArrow
            expect active ShoesPicker/NextArrow
            tap ShoesPicker/NextArrow
            wait 1.2
            expect active ShoesPicker/PreviousArrow
            expect inactive ShoesPicker/NextArrow
            tap ShoesPicker/Strip/Items/5
            wait 1
            tap ShoesPicker/PreviousArrow
            wait 1.2
            expect inactive ShoesPicker/PreviousArrow
            expect active ShoesPicker/NextArrow
            tap RemoveShoesButton
            """);
        // Taking shoes off both clears the picture and hides the layer. The next button stays,
        // since it depends on something having been chosen, not on its still being worn.
        Assert.Equal("", dressup.Layer("Shoes").PictureName);
        Assert.False(dressup.Layer("Shoes").Visible);
        dressup.Run("expect active NextButton");
    }

    [Fact]
    public void A_drag_scrolls_by_hand_and_the_next_arrow_still_counts_pages_from_the_start()
    {
        using var dressup = new DressupHost(character: 1);
        // The drag begins on a cell but must not count as a tap on it. The wait lets the strip
        // come to rest before the arrows are read.
        dressup.Run("""
            tap DressesButton
            wait 0.1
            drag DressesPicker/Strip/Items/2 -100 -40 0.4
            wait 1.5
            expect active DressesPicker/PreviousArrow
            expect inactive DressesPicker/NextArrow
            """);
        var items = dressup.Game.Host.FindActive("DressesPicker/Strip/Items")!;
        // Dragging moves the strip without touching the page count, so the strip lies at its end
        // while the count is still 0.
        Assert.Equal(0, items.GetComponent<MyScrollView>()!.currentScrolledElements);
        // Passes only while no dress is chosen; otherwise the picture's name is handed to the
        // assertion, so the failure message shows it.
        Assert.Null(dressup.Layer("Dress").PictureName is "" ? null : dressup.Layer("Dress").PictureName);

        // With the count at 0 the previous arrow has no page to go back to, yet it must still
        // spring the strip to its start. The next arrow then pages on from there, which brings
        // cell 4 within reach of a tap.
        dressup.Run("""
            tap DressesPicker/PreviousArrow
            wait 1.2
            expect inactive DressesPicker/PreviousArrow
            tap DressesPicker/NextArrow
            wait 1.2
            tap DressesPicker/Strip/Items/4
            """);
        Assert.Equal("Dresses/4", dressup.Layer("Dress").PictureName);
    }

    /// <summary>
    /// Drops z, so that distances between a layer and a cell measure only their place on the screen
    /// plane and not their depth.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
