/*
 * Gives the script benchmarks very small operations to call, so that the cost of crossing between
 * Lua and .NET stands out. Absorb and Accumulate add to the same running sum, which is kept per
 * object and carries over from one run to the next.
 */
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

    [ScriptMember] public static double Length(string s) => s.Length;

    /// <summary>Calls the script back once per call.</summary>
    [ScriptMember] public static double Apply(LuaFunction f, double x) => f.Call<double, double>(x);

    [ScriptMember]
    public double Absorb(BenchTarget other)
    {
        mSum += other.Value;
        return mSum;
    }

    [ScriptMember]
    public double Accumulate(double x)
    {
        mSum += x;
        return mSum;
    }
}
