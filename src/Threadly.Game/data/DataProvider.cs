namespace Threadly.Game.Data;

/// <summary>
/// The fixed catalogue: fourteen tables from a key ("Hat3", "ColorOne1") to an item. Each call
/// builds a new, independent table, filled in key order.
/// </summary>
public static class DataProvider
{
    /// <summary>Trouser thread colours. Keys run from 1, ids from 0 and read "Color" without "One".</summary>
    public static OrderedDictionary<string, BaseItem> GetColorsOneList() => Colours("ColorOne", "Color");

    /// <summary>Shirt thread colours.</summary>
    public static OrderedDictionary<string, BaseItem> GetColorsTwoList() => Colours("ColorTwo", "ColorTwo");

    /// <summary>Shirt cloth colours.</summary>
    public static OrderedDictionary<string, BaseItem> GetColorsThreeList() => Colours("ColorThree", "ColorThree");

    /// <summary>Trouser cloth colours.</summary>
    public static OrderedDictionary<string, BaseItem> GetColorsFourList() => Colours("ColorFour", "ColorFour");

    public static OrderedDictionary<string, BaseItem> getCategoriesList() => Items("Category", 6);

    public static OrderedDictionary<string, BaseItem> getCharactersList() => Items("Character", 4);

    public static OrderedDictionary<string, BaseItem> getShirtsList() => Items("Shirt", 6);

    public static OrderedDictionary<string, BaseItem> getBoyPantsList() => Items("BoyPant", 6);

    public static OrderedDictionary<string, BaseItem> getGirlPantsList() => Items("GirlPant", 6);

    public static OrderedDictionary<string, BaseItem> getHatsList() => Items("Hat", 6);

    public static OrderedDictionary<string, BaseItem> getShoesList() => Items("Shoe", 6);

    public static OrderedDictionary<string, BaseItem> getDressesList() => Items("Dress", 6);

    public static OrderedDictionary<string, BaseItem> getBoyOutfitList() => Items("BoyOutfit", 6);

    public static OrderedDictionary<string, BaseItem> getGirlOutfitList() => Items("GirlOutfit", 6);

    /// <summary>The item under <paramref name="key"/>; a key the table does not hold is an error.</summary>
    public static BaseItem Lookup(OrderedDictionary<string, BaseItem> table, string key)
    {
        ArgumentNullException.ThrowIfNull(table);
        return table.TryGetValue(key, out var item)
            ? item
            : throw new KeyNotFoundException($"the catalogue has no item '{key}'");
    }

    private static OrderedDictionary<string, BaseItem> Colours(string keyPrefix, string idPrefix)
    {
        var table = new OrderedDictionary<string, BaseItem>(14);
        for (var n = 1; n <= 14; n++)
        {
            var id = idPrefix + (n - 1);
            table.Add(keyPrefix + n, new BaseItem(id, id, BaseItem.CurrencyType.Default, 0f));
        }

        return table;
    }

    private static OrderedDictionary<string, BaseItem> Items(string prefix, int count)
    {
        var table = new OrderedDictionary<string, BaseItem>(count);
        for (var n = 0; n < count; n++)
        {
            var id = prefix + n;
            table.Add(id, new BaseItem(id, id, BaseItem.CurrencyType.Default, 0f));
        }

        return table;
    }
}
