/*
 * Runs the shared benchmark script through the project's own typed binding and offers eight cases
 * as runners. The constructor registers the exports, sets the two target objects, loads the script
 * and then takes a reference to each function, which the runners reuse until Dispose releases it.
 */
using ScriptBinding;
using ScriptBinding.Native;

namespace ScriptBench.Bridges;

/// <summary>Our binding with the generated glue, over the interpreter the environment selects (LuaJIT by default).</summary>
internal sealed class OurBinding : IBridge
{
    private readonly LuaState mState = new();
    private readonly LuaFunction mStatic, mAdd, mInstance, mProperty, mBoolean, mString, mObject, mCallback;

    public OurBinding()
    {
        ScriptExports.RegisterAll(mState);
        mState.SetGlobal("target", new BenchTarget());
        mState.SetGlobal("other", new BenchTarget());
        mState.DoString(Cases.Script);
        mStatic = mState.GetFunction("static_loop")!;
        mAdd = mState.GetFunction("add")!;
        mInstance = mState.GetFunction("instance_loop")!;
        mProperty = mState.GetFunction("property_loop")!;
        mBoolean = mState.GetFunction("boolean_loop")!;
        mString = mState.GetFunction("string_loop")!;
        mObject = mState.GetFunction("object_loop")!;
        mCallback = mState.GetFunction("callback_loop")!;
        Runners =
        [
            (Cases.StaticCall, n => mStatic.Call<int, double>(n)),
            (Cases.ScriptCall, n =>
            {
                var s = 0.0;
                for (var i = 0; i < n; i++) s += mAdd.Call<double, double, double>(i, 1);
            }),
            (Cases.InstanceCall, n => mInstance.Call<int, double>(n)),
            (Cases.PropertyRead, n => mProperty.Call<int, double>(n)),
            (Cases.BooleanCall, n => mBoolean.Call<int, bool>(n)),
            (Cases.StringCall, n => mString.Call<int, double>(n)),
            (Cases.ObjectCall, n => mObject.Call<int, double>(n)),
            (Cases.CallbackCall, n => mCallback.Call<int, double>(n)),
        ];
    }

    /// <summary>
    /// The label follows the interpreter in use at the time it is read, so results from the two can
    /// be told apart.
    /// </summary>
    public string Name => LuaLibrary.Interpreter == LuaInterpreter.LuaJit ? "ours (LuaJIT)" : "ours (PUC Lua 5.1)";

    public IReadOnlyList<(string Case, Action<int> Run)> Runners { get; }

    public void Dispose()
    {
        // The function references belong to the state, so they are released while it is still
        // open.
        mStatic.Dispose();
        mAdd.Dispose();
        mInstance.Dispose();
        mProperty.Dispose();
        mBoolean.Dispose();
        mString.Dispose();
        mObject.Dispose();
        mCallback.Dispose();
        mState.Dispose();
    }
}
