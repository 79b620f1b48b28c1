using ScriptBinding.Registration;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Registers an exported class: a global table of its name with the static members (and <c>New</c> plus a call
    /// operator when constructible), and a metatable for its instances. A base class must be registered first.
    /// </summary>
    public void Register(ClassRegistration registration)
    {
        using var call = new LuaCall(this, mDefineClassRef);
        var L = call.L;
        LuaStack.Push(L, LuaName.Of(registration.Name));
        PushMethods(L, registration.StaticMethods);
        PushFunctions(L, registration.StaticGetters);
        PushFunctions(L, registration.StaticSetters);
        PushMethods(L, registration.Methods);
        PushFunctions(L, registration.Getters);
        PushFunctions(L, registration.Setters);
        if (registration.Constructor != 0) lua_pushcclosure(L, registration.Constructor, 0);
        else lua_pushnil(L);
        if (registration.BaseType is { } baseType)
        {
            if (!mClassNames.TryGetValue(baseType, out var baseName))
                throw new InvalidOperationException($"Register {baseType.Name} before {registration.Name}.");
            LuaStack.Push(L, LuaName.Of(baseName));
        }
        else lua_pushnil(L);
        lua_pushboolean(L, registration.HasInstances ? 1 : 0);
        call.Invoke(12, 2);
        if (registration.HasInstances)
        {
            lua_pushvalue(L, call.Result(1));
            mClassMetatables[registration.Type] = luaL_ref(L, LUA_REGISTRYINDEX);
            mResolvedMetatables.Clear();
        }
        mClassNames[registration.Type] = registration.Name;
    }

    /// <summary>Registers an enumeration as a read-only global table of numbers.</summary>
    public void Register(EnumRegistration registration)
    {
        using var call = new LuaCall(this, mDefineEnumRef);
        var L = call.L;
        LuaStack.Push(L, LuaName.Of(registration.Name));
        lua_createtable(L, 0, registration.Values.Count);
        foreach (var (name, value) in registration.Values)
        {
            LuaStack.Push(L, LuaName.Of(name));
            lua_pushnumber(L, value);
            lua_rawset(L, -3);
        }
        call.Invoke(2, 0);
    }

    /// <summary>
    /// Makes a Lua function from a raw callback following the <see cref="ScriptCallbacks"/> protocol (wrapped so
    /// that its failures raise in Lua).
    /// </summary>
    public LuaFunction WrapCallback(nint callback)
    {
        using var call = new LuaCall(this, mWrapRef);
        lua_pushcclosure(call.L, callback, 0);
        call.Invoke(1, 1);
        return RefFunction(call.L, call.Result(0));
    }

    private readonly Dictionary<Type, string> mClassNames = [];

    /// <summary>Pushes two tables: name to function, and name to argument count (only the fixed ones).</summary>
    private static void PushMethods(nint L, List<(string Name, nint Function, int Arity)> methods)
    {
        lua_createtable(L, 0, methods.Count);
        foreach (var (name, f, _) in methods)
        {
            LuaStack.Push(L, LuaName.Of(name));
            lua_pushcclosure(L, f, 0);
            lua_rawset(L, -3);
        }
        lua_createtable(L, 0, methods.Count);
        foreach (var (name, _, arity) in methods)
        {
            if (arity < 0) continue;
            LuaStack.Push(L, LuaName.Of(name));
            lua_pushnumber(L, arity);
            lua_rawset(L, -3);
        }
    }

    private static void PushFunctions(nint L, List<(string Name, nint Function)> functions)
    {
        lua_createtable(L, 0, functions.Count);
        foreach (var (name, f) in functions)
        {
            LuaStack.Push(L, LuaName.Of(name));
            lua_pushcclosure(L, f, 0);
            lua_rawset(L, -3);
        }
    }
}
