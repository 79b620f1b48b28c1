namespace Shell.Resources;

/// <summary>A record of the table "Monster": one enemy of the story stages. Field names are the table's attribute names.</summary>
public sealed class Monster
{
    public int id;
    public string name = "";
    /// <summary>The hero whose figure and portrait the enemy wears.</summary>
    public int look;
    public int quality;
    public int level;
    public int hp;
    public int atk;
    public int def;
    public int speed;
}
