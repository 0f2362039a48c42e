/*
 * Carries one item's id, name, currency and price in mutable fields; DataProvider makes a new
 * instance for every table entry.
 */
namespace Threadly.Game.Data;

/// <summary>One entry of the item catalogue.</summary>
public sealed class BaseItem
{
    public enum CurrencyType
    {
        Default = 0,
        XP = 1,
        Coins = 2,
        Gems = 3,
    }

    public BaseItem()
    {
    }

    public BaseItem(string id, string itemName, CurrencyType currencyType, float price)
    {
        this.id = id;
        this.itemName = itemName;
        this.currencyType = currencyType;
        this.price = price;
    }

    /// <summary>
    /// Can differ from the table key: "ColorOne1" holds id "Color0".
    /// </summary>
    public string id = "";

    public string itemName = "";

    public CurrencyType currencyType;

    public float price;
}
