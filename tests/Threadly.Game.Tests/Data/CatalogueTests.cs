/*
 * Checks the item tables that DataProvider builds. One theory builds each listed table by
 * reflection from its method name and compares the row count and one sampled row, so a new table
 * needs only a new line in Tables. Two facts then look closer at a single table: the order and
 * limits of its keys, and whether repeated calls share anything.
 */
using Threadly.Game.Data;

namespace Threadly.Game.Tests.Data;

public sealed class CatalogueTests
{
    /// <summary>
    /// A row gives the building method, the row count, a key and the id stored under it. Colour
    /// keys count from one and ids from zero, so ColorTwo14 holds ColorTwo13; in the other tables
    /// listed, key and id are the same text.
    /// </summary>
    public static TheoryData<string, int, string, string> Tables => new()
    {
        { nameof(DataProvider.GetColorsOneList), 14, "ColorOne1", "Color0" },
        { nameof(DataProvider.GetColorsTwoList), 14, "ColorTwo14", "ColorTwo13" },
        { nameof(DataProvider.GetColorsThreeList), 14, "ColorThree7", "ColorThree6" },
        { nameof(DataProvider.GetColorsFourList), 14, "ColorFour1", "ColorFour0" },
        { nameof(DataProvider.getCategoriesList), 6, "Category5", "Category5" },
        { nameof(DataProvider.getCharactersList), 4, "Character0", "Character0" },
        { nameof(DataProvider.getShirtsList), 6, "Shirt5", "Shirt5" },
        { nameof(DataProvider.getBoyPantsList), 6, "BoyPant0", "BoyPant0" },
        { nameof(DataProvider.getGirlPantsList), 6, "GirlPant3", "GirlPant3" },
        { nameof(DataProvider.getHatsList), 6, "Hat3", "Hat3" },
        { nameof(DataProvider.getShoesList), 6, "Shoe2", "Shoe2" },
        { nameof(DataProvider.getDressesList), 6, "Dress4", "Dress4" },
        { nameof(DataProvider.getBoyOutfitList), 6, "BoyOutfit1", "BoyOutfit1" },
        { nameof(DataProvider.getGirlOutfitList), 6, "GirlOutfit5", "GirlOutfit5" },
    };

    /// <summary>
    /// The table methods are static and take no arguments, hence the two nulls. GetMethod returns
    /// null for a name that is not a public method, which fails the test here.
    /// </summary>
    private static OrderedDictionary<string, BaseItem> Build(string operation) =>
        (OrderedDictionary<string, BaseItem>)typeof(DataProvider).GetMethod(operation)!.Invoke(null, null)!;

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_table_has_its_rows_keys_and_ids(string operation, int rows, string key, string id)
    {
        var table = Build(operation);
        Assert.Equal(rows, table.Count);
        var item = DataProvider.Lookup(table, key);
        Assert.Equal(id, item.id);
        Assert.Equal(id, item.itemName);
        Assert.Equal(BaseItem.CurrencyType.Default, item.currencyType);
        Assert.Equal(0f, item.price);
    }

    [Fact]
    public void Colour_keys_run_from_one_in_order_and_no_colour_key_is_numbered_zero()
    {
        var table = DataProvider.GetColorsOneList();
        // Comparing the sequences checks the order of the keys as well as their presence.
        Assert.Equal(Enumerable.Range(1, 14).Select(n => "ColorOne" + n), table.Keys);
        Assert.False(table.ContainsKey("ColorOne0"));
        Assert.Throws<KeyNotFoundException>(() => DataProvider.Lookup(table, "ColorOne15"));
    }

    [Fact]
    public void Each_call_builds_a_new_table_with_equal_contents()
    {
        var a = DataProvider.getHatsList();
        var b = DataProvider.getHatsList();
        Assert.NotSame(a, b);
        // The items are new too, not just the dictionary, so changing a hat in one table cannot
        // show in another.
        Assert.NotSame(a["Hat0"], b["Hat0"]);
        Assert.Equal(a.Keys, b.Keys);
        Assert.Equal(a.Values.Select(i => i.id), b.Values.Select(i => i.id));
    }
}
