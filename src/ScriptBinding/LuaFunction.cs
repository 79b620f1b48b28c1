/*
 * Calls a Lua function through its registry reference. Each overload opens a LuaCall with
 * BeginCall, pushes its arguments from left to right, invokes, and converts results while the call
 * is still open; the using then restores the Lua stack, also when a push or the script throws. The
 * typed overloads fix the result count at zero or one, while the array form keeps them all.
 */
namespace ScriptBinding;

/// <summary>A reference to a Lua function. Calls run protected; script errors surface as <see cref="LuaScriptException"/>.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Starts a call without allocation; see <see cref="LuaCall"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public LuaCall BeginCall()
    {
        // Read once, so the check and the call see the same value.
        var r = Reference;
        if (r == Native.LuaApi.LUA_NOREF) ThrowReleased();
        return new LuaCall(State, r);
    }

    private static void ThrowReleased() => throw new ObjectDisposedException(nameof(LuaFunction), "The Lua reference was released.");

    /// <summary>Calls with converted arguments and returns every result converted.</summary>
    public object?[] Call(params object?[] args)
    {
        using var call = BeginCall();
        // Lua does not grow its stack on a push, so room for a caller-sized list is reserved
        // first.
        if (Native.LuaApi.lua_checkstack(call.L, args.Length) == 0) throw new InvalidOperationException($"Lua stack overflow: {args.Length} arguments.");
        foreach (var a in args) State.PushObject(call.L, a);
        // With LUA_MULTRET the count comes from the stack top: results at 7 to 9 give 9 - 7 + 1 =
        // 3.
        call.Invoke(args.Length, Native.LuaApi.LUA_MULTRET);
        return State.Results(call);
    }

    public void Invoke()
    {
        using var call = BeginCall();
        call.Invoke(0, 0);
    }

    public void Invoke<T1>(T1 a1)
    {
        using var call = BeginCall();
        // Binds to the generic Push at compile time, so a byte[] goes through PushObject, not the
        // byte[] overload.
        LuaStack.Push(call.L, a1);
        call.Invoke(1, 0);
    }

    public void Invoke<T1, T2>(T1 a1, T2 a2)
    {
        using var call = BeginCall();
        LuaStack.Push(call.L, a1);
        LuaStack.Push(call.L, a2);
        call.Invoke(2, 0);
    }

    public TResult? Call<TResult>()
    {
        using var call = BeginCall();
        call.Invoke(0, 1);
        // Lua pads a missing result with nil and drops extras. For int, nil reads as 0 and 2.9 as
        // 2.
        return LuaStack.To<TResult>(call.L, call.Result(0));
    }

    public TResult? Call<T1, TResult>(T1 a1)
    {
        using var call = BeginCall();
        LuaStack.Push(call.L, a1);
        call.Invoke(1, 1);
        return LuaStack.To<TResult>(call.L, call.Result(0));
    }

    public TResult? Call<T1, T2, TResult>(T1 a1, T2 a2)
    {
        using var call = BeginCall();
        LuaStack.Push(call.L, a1);
        LuaStack.Push(call.L, a2);
        call.Invoke(2, 1);
        return LuaStack.To<TResult>(call.L, call.Result(0));
    }

    public TResult? Call<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        using var call = BeginCall();
        LuaStack.Push(call.L, a1);
        LuaStack.Push(call.L, a2);
        LuaStack.Push(call.L, a3);
        // The count must equal the pushes, since Lua finds the function just below that many
        // values.
        call.Invoke(3, 1);
        return LuaStack.To<TResult>(call.L, call.Result(0));
    }
}
