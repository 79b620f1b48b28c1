/*
 * Runs the shared benchmark script in MoonSharp and offers its static, script, instance, property
 * and boolean cases as runners. The type is registered before any of its objects becomes a global,
 * and the globals are set before the script runs. The script's functions are then fetched once, so
 * the timed code does no lookup by name.
 */
using MoonSharp.Interpreter;

namespace ScriptBench.Bridges;

/// <summary>MoonSharp, the managed Lua interpreter.</summary>
internal sealed class MoonSharpBridge : IBridge
{
    private readonly Script mScript = new();

    public MoonSharpBridge()
    {
        UserData.RegisterType<BenchTarget>();
        mScript.Globals["BenchTarget"] = UserData.CreateStatic<BenchTarget>();
        mScript.Globals["target"] = new BenchTarget();
        mScript.DoString(Cases.Script);
        var staticLoop = mScript.Globals.Get("static_loop");
        var add = mScript.Globals.Get("add");
        var instance = mScript.Globals.Get("instance_loop");
        var property = mScript.Globals.Get("property_loop");
        var boolean = mScript.Globals.Get("boolean_loop");
        Runners =
        [
            (Cases.StaticCall, n => mScript.Call(staticLoop, n)),
            (Cases.ScriptCall, n =>
            {
                var s = 0.0;
                // Each iteration is a separate call from .NET into the script, unlike the other
                // runners, which pass n to a single call.
                for (var i = 0; i < n; i++) s += mScript.Call(add, (double)i, 1.0).Number;
            }),
            (Cases.InstanceCall, n => mScript.Call(instance, n)),
            (Cases.PropertyRead, n => mScript.Call(property, n)),
            (Cases.BooleanCall, n => mScript.Call(boolean, n)),
        ];
    }

    public string Name => "MoonSharp";

    public IReadOnlyList<(string Case, Action<int> Run)> Runners { get; }

    public void Dispose() { }
}
