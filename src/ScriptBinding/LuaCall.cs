using System.Runtime.CompilerServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>
/// One protected call into Lua, used without allocating: push the arguments onto <see cref="L"/>, <see cref="Invoke"/>,
/// read the results at <see cref="Result"/>, then dispose to pop everything. Owning thread only.
/// </summary>
public ref struct LuaCall
{
    private readonly LuaState mState;
    private readonly int mBase;
    private readonly LuaState? mPrevious;
    private bool mDone;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal LuaCall(LuaState state, int functionRef) : this(state) => lua_rawgeti(L, LUA_REGISTRYINDEX, functionRef);

    /// <summary>Begins with the error handler only; the caller pushes the function.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal LuaCall(LuaState state)
    {
        mState = state;
        mPrevious = state.Enter();
        L = state.Handle;
        mBase = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.HandlerRef);
        mDone = false;
        FunctionIndex = mBase + 2;
    }

    /// <summary>Stack index of the error handler.</summary>
    internal readonly int HandlerIndex => mBase + 1;

    /// <summary>Stack index of the function, where its results begin: just above the handler unless the caller left a value between them.</summary>
    internal int FunctionIndex;

    /// <summary>The raw state to push arguments onto and to read results from.</summary>
    public readonly nint L;

    /// <summary>Calls the function with the <paramref name="nargs"/> values pushed since the call began.</summary>
    /// <exception cref="LuaScriptException">the script raised an error.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Invoke(int nargs, int nresults)
    {
        var status = lua_pcall(L, nargs, nresults, mBase + 1);
        if (status != 0) Fail(status);
    }

    private readonly void Fail(int status) => throw mState.PopError(status);

    /// <summary>Stack index of result <paramref name="i"/> (0-based).</summary>
    public readonly int Result(int i) => FunctionIndex + i;

    /// <summary>Number of results left on the stack by the call.</summary>
    public readonly int ResultCount => lua_gettop(L) - FunctionIndex + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Dispose()
    {
        if (mDone) return;
        mDone = true;
        lua_settop(L, mBase);
        mState.Leave(mPrevious);
    }
}
