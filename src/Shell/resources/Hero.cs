namespace Shell.Resources;

/// <summary>A record of the table "Hero": one hero card. Field names are the table's attribute names.</summary>
public sealed class Hero
{
    public int id;
    public string name = "";
    public int quality;
    public int star;
    public int camp;
    public bool isLimit;
    /// <summary>Skill ids, attributes skill1 to skill4; 0 where a hero has fewer.</summary>
    public int[] skill = new int[4];
    /// <summary>Heroes of the fate bonds, attributes fate1 to fate3.</summary>
    public int[] fate = new int[3];
    /// <summary>Titles, attributes title1 and title2; none where absent.</summary>
    public string?[] title = new string?[2];
    /// <summary>Fighting values at level 1; each level adds a tenth of them.</summary>
    public int hp;
    public int atk;
    public int def;
    public int speed;
    public string desc = "";
}
