namespace Shell.Resources;

/// <summary>A record of the table "Equip": a piece of equipment. Field names are the table's attribute names.</summary>
public sealed class Equip
{
    public int id;
    public string name = "";
    /// <summary>Slot: 1 weapon, 2 armour, 3 helmet, 4 boots.</summary>
    public int part;
    public int quality;
    public int price;
    /// <summary>Attribute kinds, attributes attr1 to attr3, each paired with attrValue of the same index.</summary>
    public int[] attr = new int[3];
    public int[] attrValue = new int[3];
    public string suit = "";
}
