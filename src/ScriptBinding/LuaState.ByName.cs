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
            lua_remove(L, -2);
            if (lua_type(L, -1) == LUA_TFUNCTION) return true;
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
            LuaStack.Push(call.L, a1);
            call.Invoke(1, LUA_MULTRET);
            return Results(call);
        }
    }

    public object?[]? CallByName<T1, T2>(LuaName module, LuaName function, T1 a1, T2 a2)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            LuaStack.Push(call.L, a1);
            LuaStack.Push(call.L, a2);
            call.Invoke(2, LUA_MULTRET);
            return Results(call);
        }
    }

    public object?[]? CallByName<T1, T2, T3>(LuaName module, LuaName function, T1 a1, T2 a2, T3 a3)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            LuaStack.Push(call.L, a1);
            LuaStack.Push(call.L, a2);
            LuaStack.Push(call.L, a3);
            call.Invoke(3, LUA_MULTRET);
            return Results(call);
        }
    }

    public object?[]? CallByName<T1, T2, T3, T4>(LuaName module, LuaName function, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!TryBeginCall(module, function, out var call)) return null;
        using (call)
        {
            LuaStack.Push(call.L, a1);
            LuaStack.Push(call.L, a2);
            LuaStack.Push(call.L, a3);
            LuaStack.Push(call.L, a4);
            call.Invoke(4, LUA_MULTRET);
            return Results(call);
        }
    }
}
