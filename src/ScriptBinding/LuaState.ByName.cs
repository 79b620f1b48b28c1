using System.Runtime.CompilerServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

public sealed unsafe partial class LuaState
{
    // registry references of the Lua strings of names pushed by PushCachedName, by LuaName.Id (0: none yet)
    private int[] mNameRefs = [];

    /// <summary>Pushes <paramref name="name"/> as a Lua string made once per state: no hashing or allocation after the first push.</summary>
    private void PushCachedName(nint L, LuaName name)
    {
        var refs = mNameRefs;
        if ((uint)name.Id < (uint)refs.Length && refs[name.Id] != 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, refs[name.Id]);
            return;
        }
        LuaStack.Push(L, name);
        lua_pushvalue(L, -1);
        var reference = luaL_ref(L, LUA_REGISTRYINDEX);
        if (name.Id >= refs.Length) Array.Resize(ref mNameRefs, Math.Max(name.Id + 1, refs.Length * 2));
        mNameRefs[name.Id] = reference;
    }

    /// <summary>
    /// Starts a call of the function <paramref name="function"/> of the global table <paramref name="module"/>. The
    /// look-up is raw (no metamethods run, so nothing can raise outside a protected call); a table that inherits its
    /// functions through <c>__index</c> is looked up again the protected way. False, with nothing to dispose, when
    /// there is no such function.
    /// </summary>
    public bool TryBeginCall(LuaName module, LuaName function, out LuaCall call)
    {
        call = new LuaCall(this);
        var L = call.L;
        PushCachedName(L, module);
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            PushCachedName(L, function);
            lua_rawget(L, -2);
            if (lua_type(L, -1) == LUA_TFUNCTION)
            {
                // the table stays below the function: one native call less than removing it
                call.FunctionIndex = call.HandlerIndex + 2;
                return true;
            }
        }
        lua_settop(L, call.HandlerIndex);
        if (LookUpProtected(L, call.HandlerIndex, module.Text + "." + function.Text)) return true;
        call.Dispose();
        return false;
    }

    // the path look-up of GetPath, leaving a found function above the handler
    private bool LookUpProtected(nint L, int handler, string dottedPath)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, mLookupRef);
        LuaStack.Push(L, dottedPath);
        if (lua_pcall(L, 1, 1, handler) != 0 || lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, handler);
            return false;
        }
        return true;
    }

    /// <summary>Every result of a finished call, converted; the shared empty array when there are none.</summary>
    internal object?[] Results(in LuaCall call)
    {
        var n = call.ResultCount;
        if (n == 0) return [];
        var results = new object?[n];
        for (var i = 0; i < n; i++) results[i] = ToObject(call.L, call.Result(i));
        return results;
    }

    /// <summary>Calls <c>module.function()</c>; every result, or none when the function does not exist.</summary>
    public object?[]? CallByName(LuaName module, LuaName function)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            call.Invoke(0, LUA_MULTRET);
            return Results(call);
        }
    }

    /// <summary>As <see cref="CallByName(LuaName, LuaName)"/> with one argument; numbers, strings and booleans are pushed without allocation.</summary>
    public object?[]? CallByName<T1>(LuaName module, LuaName function, T1 a1)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            call.Invoke(1, LUA_MULTRET);
            return Results(call);
        }
    }

    public object?[]? CallByName<T1, T2>(LuaName module, LuaName function, T1 a1, T2 a2)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            call.Invoke(2, LUA_MULTRET);
            return Results(call);
        }
    }

    public object?[]? CallByName<T1, T2, T3>(LuaName module, LuaName function, T1 a1, T2 a2, T3 a3)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            call.Invoke(3, LUA_MULTRET);
            return Results(call);
        }
    }

    public object?[]? CallByName<T1, T2, T3, T4>(LuaName module, LuaName function, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            PushArgument(call.L, a4);
            call.Invoke(4, LUA_MULTRET);
            return Results(call);
        }
    }

    // ---- one typed result ----

    /// <summary>
    /// Calls <c>module.function()</c> and reads its first result as <typeparamref name="TResult"/> without an array or
    /// a box: nothing or nil gives the default; any other value that is not a <typeparamref name="TResult"/> raises
    /// <see cref="LuaScriptException"/>. False, with the default, when there is no such function.
    /// </summary>
    public bool TryCallByName<TResult>(LuaName module, LuaName function, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, out var call)) return false;
        using (call)
        {
            call.Invoke(0, 1);
            result = ReadResult<TResult>(call, module, function);
            return true;
        }
    }

    public bool TryCallByName<T1, TResult>(LuaName module, LuaName function, T1 a1, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            call.Invoke(1, 1);
            result = ReadResult<TResult>(call, module, function);
            return true;
        }
    }

    public bool TryCallByName<T1, T2, TResult>(LuaName module, LuaName function, T1 a1, T2 a2, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            call.Invoke(2, 1);
            result = ReadResult<TResult>(call, module, function);
            return true;
        }
    }

    public bool TryCallByName<T1, T2, T3, TResult>(LuaName module, LuaName function, T1 a1, T2 a2, T3 a3, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            call.Invoke(3, 1);
            result = ReadResult<TResult>(call, module, function);
            return true;
        }
    }

    public bool TryCallByName<T1, T2, T3, T4, TResult>(LuaName module, LuaName function, T1 a1, T2 a2, T3 a3, T4 a4, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            PushArgument(call.L, a4);
            call.Invoke(4, 1);
            result = ReadResult<TResult>(call, module, function);
            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T? ReadResult<T>(in LuaCall call, LuaName module, LuaName function)
    {
        var L = call.L;
        var idx = call.Result(0);
        if (typeof(T) == typeof(double) || typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(float))
        {
            // numbers (numeric strings convert, as in Lua) and nil; only a zero needs a look at the kind
            var v = lua_tonumber(L, idx);
            if (v == 0 && lua_isnumber(L, idx) == 0 && lua_type(L, idx) is not (LUA_TNIL or LUA_TNONE)) throw WrongResult(L, idx, typeof(T), module, function);
            return LuaStack.FromNumber<T>(v);
        }
        var type = lua_type(L, idx);
        if (type is LUA_TNIL or LUA_TNONE) return default;
        if (typeof(T) == typeof(bool))
        {
            if (type == LUA_TBOOLEAN) return LuaStack.To<T>(L, idx);
        }
        else if (Accepts(L, idx, typeof(T))) return (T?)ToObject(L, idx, typeof(T));
        throw WrongResult(L, idx, typeof(T), module, function);
    }

    private LuaScriptException WrongResult(nint L, int idx, Type expected, LuaName module, LuaName function) =>
        new($"{module.Text}.{function.Text} returned {DescribeValue(L, idx)} where {expected.Name} was expected", null, LUA_ERRRUN);

    // ---- arguments ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PushArgument<T>(nint L, T value)
    {
        if (typeof(T) == typeof(string)) PushText(L, Unsafe.As<T, string?>(ref value));
        else LuaStack.Push(L, value);
    }

    // the Lua strings of short texts pushed lately, by the text object: callers pass the same literals again and
    // again, and one registry read is cheaper than encoding and interning the text
    private const int RecentTextSlots = 32;
    private const int RecentTextLimit = 64;
    private readonly string?[] mRecentTexts = new string?[RecentTextSlots];
    private readonly int[] mRecentTextRefs = new int[RecentTextSlots]; // 0: slot not made yet

    private void PushText(nint L, string? text)
    {
        if (text is null || text.Length > RecentTextLimit)
        {
            LuaStack.Push(L, text);
            return;
        }
        var slot = RuntimeHelpers.GetHashCode(text) & (RecentTextSlots - 1);
        var reference = mRecentTextRefs[slot];
        if (reference != 0 && ReferenceEquals(mRecentTexts[slot], text))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
            return;
        }
        LuaStack.Push(L, text);
        lua_pushvalue(L, -1);
        if (reference == 0) mRecentTextRefs[slot] = luaL_ref(L, LUA_REGISTRYINDEX);
        else lua_rawseti(L, LUA_REGISTRYINDEX, reference);
        mRecentTexts[slot] = text;
    }
}
