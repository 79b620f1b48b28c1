using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>A reference to a Lua table. Owning thread only.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Reads or writes a field; metamethods apply and their errors surface as <see cref="LuaScriptException"/>.</summary>
    public object? this[object key]
    {
        get => State.TableGet(this, key);
        set => State.TableSet(this, key, value);
    }

    /// <summary>The length of the array part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            var L = State.Handle;
            Push();
            var n = (int)lua_objlen(L, -1);
            lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>Every key and value, raw (no metamethods), in the table's traversal order.</summary>
    public List<KeyValuePair<object?, object?>> Pairs()
    {
        var L = State.Handle;
        var result = new List<KeyValuePair<object?, object?>>();
        Push();
        var t = lua_gettop(L);
        lua_pushnil(L);
        while (lua_next(L, t) != 0)
        {
            result.Add(new(State.ToObject(L, -2), State.ToObject(L, -1)));
            lua_settop(L, -2);
        }
        lua_settop(L, t - 1);
        return result;
    }

    /// <summary>Elements 1 to <see cref="Length"/>, raw.</summary>
    public object?[] ToArray()
    {
        var L = State.Handle;
        Push();
        var t = lua_gettop(L);
        var n = (int)lua_objlen(L, t);
        var result = new object?[n];
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, t, i);
            result[i - 1] = State.ToObject(L, -1);
            lua_settop(L, -2);
        }
        lua_settop(L, t - 1);
        return result;
    }
}
