namespace Shell.Tests.Tables;

/// <summary>A record with every field kind the table reader knows; arrays preset to values that show what was left alone.</summary>
public sealed class Sample
{
    public string key = "";
    public int count = -1;
    public string label = "preset";
    public float rate;
    public bool flag;
    public int[] values = [7, 7, 7];
    public string?[] tags = ["x", "x"];
    public long[] other = [5];
    public int[]? none;
}

/// <summary>A record keyed by an integer field, registered under its own name.</summary>
public sealed class Numbered
{
    public int id;
    public string name = "";
}
