namespace Shell.Resources;

/// <summary>A record of the table "Level": one stage of the story. Field names are the table's attribute names.</summary>
public sealed class Level
{
    public int id;
    public string name = "";
    public int chapter;
    public int power;
    public int energy;
    public float dropRate;
    /// <summary>The enemy line, slot by slot, attributes monster1 to monster5; 0 leaves a slot empty.</summary>
    public int[] monster = new int[5];
    /// <summary>Reward item ids, attributes reward1 to reward3, with counts in rewardNum of the same index.</summary>
    public int[] reward = new int[3];
    public int[] rewardNum = new int[3];
    /// <summary>Story lines before and after the stage, attributes story1 and story2.</summary>
    public string?[] story = new string?[2];
    /// <summary>The hero who joins the player on the first clear; 0 for none.</summary>
    public int hero;
}
