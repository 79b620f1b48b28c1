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

/// <summary>Types the registry refuses, each for one reason.</summary>
public sealed class KeyedByArray
{
    public int[] ids = new int[2];
    public string name = "";
}

public sealed class ReadOnlyScalar
{
    public string key = "";
    public readonly int fixedValue = 3;
}

public sealed class NoDefaultConstructor(string key)
{
    public string key = key;
}

public sealed class NoFields
{
    public string Key { get; set; } = "";
}
