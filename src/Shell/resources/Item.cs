namespace Shell.Resources;

/// <summary>A record of the table "Item": a currency or consumable. Field names are the table's attribute names.</summary>
public sealed class Item
{
    public int id;
    public string name = "";
    public int price;
}
