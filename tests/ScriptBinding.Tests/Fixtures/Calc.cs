namespace ScriptBinding.Tests.Fixtures;

/// <summary>A static export: a global table of functions and properties, no instances.</summary>
[ScriptExport(AllMembers = true)]
public static class Calc
{
    public static double Add(double a, double b) => a + b;

    public static bool Not(bool b) => !b;

    public static long Calls { get; set; }

    public static void Count() => Calls++;
}
