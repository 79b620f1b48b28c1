/*
 * Runs the shared benchmark script in NLua and offers five cases as runners over function objects
 * fetched once in the constructor. Functions and the target object are registered before the
 * script is loaded, and the script's functions are fetched after it.
 */
namespace ScriptBench.Bridges;

/// <summary>NLua over KeraLua's Lua 5.4 (reflection-based binding).</summary>
internal sealed class NLuaBridge : IBridge
{
    private readonly NLua.Lua mLua = new();
    private readonly NLua.LuaFunction mStatic, mAdd, mInstance, mProperty, mBoolean;

    public NLuaBridge()
    {
        // The table has to exist first, because the dotted names below place the functions inside
        // it.
        mLua.DoString("BenchTarget = {}");
        mLua.RegisterFunction("BenchTarget.Add", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        mLua.RegisterFunction("BenchTarget.Flip", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Flip)));
        mLua["target"] = new BenchTarget();
        mLua.DoString(Cases.Script);
        mStatic = mLua.GetFunction("static_loop");
        mAdd = mLua.GetFunction("add");
        mInstance = mLua.GetFunction("instance_loop");
        mProperty = mLua.GetFunction("property_loop");
        mBoolean = mLua.GetFunction("boolean_loop");
        Runners =
        [
            (Cases.StaticCall, n => mStatic.Call(n)),
            (Cases.ScriptCall, n =>
            {
                var s = 0.0;
                // Call returns an array of boxed results, so this case also pays for that array
                // and for converting its first element.
                for (var i = 0; i < n; i++) s += Convert.ToDouble(mAdd.Call((double)i, 1.0)[0]);
            }),
            (Cases.InstanceCall, n => mInstance.Call(n)),
            (Cases.PropertyRead, n => mProperty.Call(n)),
            (Cases.BooleanCall, n => mBoolean.Call(n)),
        ];
    }

    public string Name => "NLua (Lua 5.4)";

    public IReadOnlyList<(string Case, Action<int> Run)> Runners { get; }

    public void Dispose() => mLua.Dispose();
}
