/*
 * Gives the script tests one object on which to try fields, properties, overloads, operators,
 * delegates and errors. Add is the one method that changes both Count and Total, while the
 * operators and Clone return new objects and leave their operands alone. Delegates are either
 * called at once, by Apply, or stored by Listen and Observe for C# code to call later. Tally
 * derives from this class and reaches Count and Total through Add.
 */
namespace ScriptBinding.Tests.Fixtures;

/// <summary>An exported class with every kind of member the glue handles; only marked members are exported.</summary>
[ScriptExport(Constructible = true)]
public class Counter
{
    [ScriptMember] public const string Kind = "counter";

    public Counter() { }

    public Counter(int start) => Count = start;

    [ScriptMember] public int Count;

    [ScriptMember] public readonly int Fixed = 42;

    [ScriptMember] public string Name { get; set; } = "";

    /// <summary>
    /// The setter is private, so the value changes only through Add; Count, in contrast, can also
    /// be assigned directly.
    /// </summary>
    [ScriptMember] public double Total { get; private set; }

    [ScriptMember(ScriptAccess.WriteOnly)] public string Secret { get; set; } = "";

    [ScriptMember(ScriptAccess.ReadOnly)] public Shade Colour { get; set; } = Shade.Green;

    [ScriptMember] public Counter? Next { get; set; }

    /// <summary>
    /// Static, so one value is shared by all instances and outlives a single script state.
    /// </summary>
    [ScriptMember] public static int Created { get; set; }

    /// <summary>Not marked: scripts cannot see it.</summary>
    public int Hidden() => 1;

    [ScriptMember]
    public void Add(int n)
    {
        Count += n;
        Total += n;
    }

    [ScriptMember] public string Describe(int n) => "int " + n;

    [ScriptMember] public string Describe(string s) => "string " + s;

    /// <summary>
    /// Told apart from the other overloads by its argument count; those differ only in argument
    /// type.
    /// </summary>
    [ScriptMember] public string Describe(double a, double b) => "two " + (a + b);

    [ScriptMember] public string Describe(Counter other) => "counter " + other.Count;

    [ScriptMember] public static double Sum(double a, double b) => a + b;

    [ScriptMember] public static string Join(string separator, params object?[] parts) => string.Join(separator, parts);

    [ScriptMember] public byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    /// <summary>
    /// Wraps within the three visible values: Blue (2) gives 3 % 3 = 0, Red. Hidden (11) gives 12 %
    /// 3 = 0, also Red, so Hidden never comes out.
    /// </summary>
    [ScriptMember] public Shade NextShade(Shade s) => (Shade)(((int)s + 1) % 3);

    [ScriptMember] public int Apply(Func<int, int> f, int x) => f(x);

    [ScriptMember] public void Listen(Action<string, int> listener) => Listener = listener;

    [ScriptMember] public void Observe(Action<object?> observer) => Observer = observer;

    public Action<object?>? Observer { get; private set; }

    public Action<string, int>? Listener { get; private set; }

    [ScriptMember] public void Fail(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// Copies Count and Name only: Total starts again at 0 and Next at null.
    /// </summary>
    [ScriptMember] public Counter Clone() => new(Count) { Name = Name };

    [ScriptMember] public static Counter Same(Counter c) => c;

    [ScriptMember] public static Counter operator +(Counter a, Counter b) => new(a.Count + b.Count);

    [ScriptMember] public static Counter operator -(Counter a) => new(-a.Count);
}
