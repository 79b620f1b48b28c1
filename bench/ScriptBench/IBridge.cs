/*
 * Defines what the benchmark's script runtimes have in common: a bridge offers named runners, and
 * a runner given n performs n calls. The case names label the results and the rows of the final
 * table, while the shared Lua source supplies the loops. That source reads the globals
 * BenchTarget, target and other, so a bridge has to provide them before the loops run.
 */
namespace ScriptBench;

/// <summary>One script runtime bridge set up for the four cases; each runner performs n calls.</summary>
internal interface IBridge : IDisposable
{
    /// <summary>
    /// Written into the child's result lines and used as the table's column heading. The ratio
    /// columns find their bridges by the prefixes "ours" and "bare".
    /// </summary>
    string Name { get; }

    /// <summary>The runners by case name, in <see cref="Cases.All"/> order (the other bridges may leave out the last ones).</summary>
    IReadOnlyList<(string Case, Action<int> Run)> Runners { get; }
}

internal static class Cases
{
    public const string StaticCall = "script -> static C# (2 numbers)";
    public const string ScriptCall = "C# -> script function";
    public const string InstanceCall = "script -> instance method";
    public const string PropertyRead = "script reads instance property";
    public const string BooleanCall = "script -> static C# (boolean)";
    public const string StringCall = "script -> static C# (string)";
    public const string ObjectCall = "script -> instance method (object argument)";
    public const string CallbackCall = "script -> C# calling a script function back";

    /// <summary>
    /// The paired run indexes the runners of two bridges by position in this array, so a name moved
    /// here without moving its runner would label one case with another's ratio.
    /// </summary>
    public static readonly string[] All = [StaticCall, ScriptCall, InstanceCall, PropertyRead, BooleanCall, StringCall, ObjectCall, CallbackCall];

    /// <summary>The Lua loops shared by every bridge (Lua 5.1 and 5.4 alike).</summary>
    public const string Script = """
        function static_loop(n)
          local s = 0
          for i = 1, n do s = s + BenchTarget.Add(i, 1) end
          return s
        end
        function add(a, b) return a + b end
        function instance_loop(n)
          local o, s = target, 0
          for i = 1, n do s = o:Accumulate(1) end
          return s
        end
        function boolean_loop(n)
          local b = true
          for i = 1, n do b = BenchTarget.Flip(b) end
          return b
        end
        function string_loop(n)
          local s = 0
          for i = 1, n do s = s + BenchTarget.Length("hello") end
          return s
        end
        function object_loop(n)
          local o, p, s = target, other, 0
          for i = 1, n do s = o:Absorb(p) end
          return s
        end
        function callback_loop(n)
          local f, s = function(x) return x + 1 end, 0
          for i = 1, n do s = s + BenchTarget.Apply(f, i) end
          return s
        end
        function property_loop(n)
          local o, s = target, 0
          for i = 1, n do s = s + o.Value end
          return s
        end
        """;
}
