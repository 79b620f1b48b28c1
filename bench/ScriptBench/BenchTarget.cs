using ScriptBinding;

namespace ScriptBench;

/// <summary>The shell-side object every bridge calls into.</summary>
[ScriptExport(Constructible = true)]
public sealed class BenchTarget
{
    private double mSum;

    [ScriptMember] public static double Add(double a, double b) => a + b;

    [ScriptMember] public static bool Flip(bool b) => !b;

    [ScriptMember] public double Value { get; set; } = 1;

    [ScriptMember]
    public double Accumulate(double x)
    {
        mSum += x;
        return mSum;
    }
}
