/*
 * Drives a Lua state through the raw C API, with static unmanaged callbacks in place of a binding
 * layer. The constructor publishes the BenchTarget table and two userdata objects, runs the shared
 * script, and stores its functions as registry references that the runners call. Objects cross
 * into Lua as GCHandle values inside userdata, which Of turns back into BenchTarget instances.
 * Helpers rely on exact stack positions, so each push must be matched by the call that consumes
 * it.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBench.Bridges;

/// <summary>
/// The practical limit: hand-written LuaJIT callbacks through unmanaged function pointers on the raw API. They check
/// their arguments as the generated glue does (count, types, the receiver) and answer a bad call with (nil, message),
/// but have no error protocol around that and no overloads.
/// </summary>
internal sealed unsafe class BareCallbacks : IBridge
{
    /// <summary>
    /// Normal handles keep the two objects alive while Lua holds nothing but the handle values;
    /// Dispose has to free them.
    /// </summary>
    private readonly GCHandle mTarget = GCHandle.Alloc(new BenchTarget());
    private readonly GCHandle mOther = GCHandle.Alloc(new BenchTarget());
    private readonly nint L;
    /// <summary>
    /// Registry keys from luaL_ref, valid only as long as the state L is open.
    /// </summary>
    private readonly int mStatic, mAdd, mInstance, mProperty, mBoolean, mString, mObject, mCallback;

    public BareCallbacks()
    {
        L = luaL_newstate();
        luaL_openlibs(L);
        // BenchTarget = { Add = add }
        lua_createtable(L, 0, 4);
        // Taking the address of a static UnmanagedCallersOnly method gives a plain C function
        // pointer, so there is no delegate that must be kept alive.
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Add, 0);
        SetField(-2, "Add");
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Flip, 0);
        SetField(-2, "Flip");
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Length, 0);
        SetField(-2, "Length");
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Apply, 0);
        SetField(-2, "Apply");
        SetField(LUA_GLOBALSINDEX, "BenchTarget");
        // target and other = userdata sharing a metatable whose __index gives methods by name, "Value" through a C function
        lua_createtable(L, 0, 1);
        // The method table becomes the single upvalue of Index: pushing that closure pops the
        // table, which leaves the metatable at -2 for the "__index" assignment.
        lua_createtable(L, 0, 2);
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Accumulate, 0);
        SetField(-2, "Accumulate");
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Absorb, 0);
        SetField(-2, "Absorb");
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Index, 1);
        SetField(-2, "__index");
        PushObject(mTarget);
        SetField(LUA_GLOBALSINDEX, "target");
        PushObject(mOther);
        SetField(LUA_GLOBALSINDEX, "other");
        // Drops the metatable, which both userdata now reference, and leaves the stack empty.
        lua_settop(L, -2);
        // The globals are set before the script runs, and the functions it defines are looked up
        // only afterwards.
        Run(Cases.Script);
        mStatic = Ref("static_loop");
        mAdd = Ref("add");
        mInstance = Ref("instance_loop");
        mProperty = Ref("property_loop");
        mBoolean = Ref("boolean_loop");
        mString = Ref("string_loop");
        mObject = Ref("object_loop");
        mCallback = Ref("callback_loop");
        Runners =
        [
            (Cases.StaticCall, n => CallLoop(mStatic, n)),
            (Cases.ScriptCall, n =>
            {
                var s = 0.0;
                for (var i = 0; i < n; i++)
                {
                    // Function first, then the arguments in order. lua_pcall replaces all three
                    // with one result, and the settop below removes it, so the stack does not grow
                    // with n.
                    lua_rawgeti(L, LUA_REGISTRYINDEX, mAdd);
                    lua_pushnumber(L, i);
                    lua_pushnumber(L, 1);
                    if (lua_pcall(L, 2, 1, 0) != 0) throw new InvalidOperationException("add failed");
                    s += lua_tonumber(L, -1);
                    lua_settop(L, -2);
                }
            }),
            (Cases.InstanceCall, n => CallLoop(mInstance, n)),
            (Cases.PropertyRead, n => CallLoop(mProperty, n)),
            (Cases.BooleanCall, n => CallLoop(mBoolean, n)),
            (Cases.StringCall, n => CallLoop(mString, n)),
            (Cases.ObjectCall, n => CallLoop(mObject, n)),
            (Cases.CallbackCall, n => CallLoop(mCallback, n)),
        ];
    }

    public string Name => "bare LuaJIT callback";

    public IReadOnlyList<(string Case, Action<int> Run)> Runners { get; }

    /// <summary>
    /// Enters Lua once and passes n as the script function's argument, whereas the add case makes
    /// one protected call from .NET per iteration.
    /// </summary>
    private void CallLoop(int function, int n)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, function);
        lua_pushnumber(L, n);
        if (lua_pcall(L, 1, 1, 0) != 0) throw new InvalidOperationException("loop failed");
        lua_settop(L, 0);
    }

    /// <summary>A userdata holding the object's handle, with the metatable on top of the stack.</summary>
    private void PushObject(GCHandle handle)
    {
        *(nint*)lua_newuserdata(L, 8) = GCHandle.ToIntPtr(handle);
        // Expects the metatable just below the new userdata. It is copied because lua_setmetatable
        // pops its operand, and the next PushObject needs the original again.
        lua_pushvalue(L, -2);
        lua_setmetatable(L, -2);
    }

    /// <summary>
    /// Assigns the value on top of the stack and pops it. A relative idx is counted with that value
    /// still present, so -2 is the table directly beneath it. The C API wants a terminated name,
    /// hence the added zero byte.
    /// </summary>
    private void SetField(int idx, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) lua_setfield(L, idx, p);
    }

    private int Ref(string global)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(global + "\0");
        fixed (byte* p = bytes) lua_getfield(L, LUA_GLOBALSINDEX, p);
        // luaL_ref pops the function and returns its key, which keeps it from being collected and
        // spares the timed code a lookup by name. A missing global is stored as nil, and the later
        // protected call then fails.
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private void Run(string code)
    {
        // No terminator is needed here, because the code is passed with its length.
        var bytes = System.Text.Encoding.UTF8.GetBytes(code);
        fixed (byte* c = bytes)
        fixed (byte* n = "=bench\0"u8)
            if (luaL_loadbuffer(L, c, (nuint)bytes.Length, n) != 0 || lua_pcall(L, 0, 0, 0) != 0)
                throw new InvalidOperationException("bench script failed");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(nint L)
    {
        // lua_type is strict: the string "2" is refused, although lua_tonumber would convert it.
        if (lua_gettop(L) != 2 || lua_type(L, 1) != LUA_TNUMBER || lua_type(L, 2) != LUA_TNUMBER) return Fail(L);
        lua_pushnumber(L, BenchTarget.Add(lua_tonumber(L, 1), lua_tonumber(L, 2)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Flip(nint L)
    {
        if (lua_gettop(L) != 1 || lua_type(L, 1) != LUA_TBOOLEAN) return Fail(L);
        lua_pushboolean(L, BenchTarget.Flip(lua_toboolean(L, 1) != 0) ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Length(nint L)
    {
        if (lua_gettop(L) != 1 || lua_type(L, 1) != LUA_TSTRING) return Fail(L);
        // The pointer belongs to Lua and holds while the string is on the stack; GetString copies
        // it at once. len counts UTF-8 bytes, while the result counts UTF-16 units: "é" is 2 bytes
        // but length 1.
        var p = lua_tolstring(L, 1, out var len);
        // the argument as a .NET string, as the generated glue hands it over
        lua_pushnumber(L, BenchTarget.Length(System.Text.Encoding.UTF8.GetString(p, (int)len)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Apply(nint L)
    {
        if (lua_gettop(L) != 2 || lua_type(L, 1) != LUA_TFUNCTION || lua_type(L, 2) != LUA_TNUMBER) return Fail(L);
        // Pushes copies of the function and its argument for lua_pcall to consume. The protected
        // call turns a script error into a status code, so it does not unwind through this managed
        // frame.
        lua_pushvalue(L, 1);
        lua_pushvalue(L, 2);
        if (lua_pcall(L, 1, 1, 0) != 0) return Fail(L);
        var r = lua_tonumber(L, -1);
        lua_settop(L, -2);
        lua_pushnumber(L, r);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Absorb(nint L)
    {
        if (lua_gettop(L) != 2 || lua_type(L, 1) != LUA_TUSERDATA || lua_type(L, 2) != LUA_TUSERDATA) return Fail(L);
        lua_pushnumber(L, Self(L).Absorb(Of(L, 2)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Accumulate(nint L)
    {
        if (lua_gettop(L) != 2 || lua_type(L, 1) != LUA_TUSERDATA || lua_type(L, 2) != LUA_TNUMBER) return Fail(L);
        lua_pushnumber(L, Self(L).Accumulate(lua_tonumber(L, 2)));
        return 1;
    }

    /// <summary>__index(self, key): "Value" is the property, anything else a method.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Index(nint L)
    {
        if (lua_type(L, 1) != LUA_TUSERDATA || lua_type(L, 2) != LUA_TSTRING) return Fail(L);
        var p = lua_tolstring(L, 2, out var len);
        // Length and first byte are enough to tell "Value" from the two method names, "Accumulate"
        // and "Absorb".
        if (len == 5 && p[0] == (byte)'V')
        {
            lua_pushnumber(L, Self(L).Value);
            return 1;
        }
        // lua_rawget replaces the copied key with the entry from the method table, or with nil
        // when there is none.
        lua_pushvalue(L, 2);
        lua_rawget(L, lua_upvalueindex(1));
        return 1;
    }

    private static int Fail(nint L)
    {
        lua_pushnil(L);
        // 12 is the byte length of the text, which is passed without a terminator. The return
        // value 2 tells Lua that two results are on the stack.
        fixed (byte* m = "bad argument"u8) lua_pushlstring(L, m, 12);
        return 2;
    }

    private static BenchTarget Self(nint L) => Of(L, 1);

    /// <summary>
    /// Requires the userdata to start with a GCHandle as PushObject writes it, and that handle not
    /// to have been freed.
    /// </summary>
    private static BenchTarget Of(nint L, int idx) => (BenchTarget)GCHandle.FromIntPtr(*(nint*)lua_touserdata(L, idx)).Target!;

    public void Dispose()
    {
        // The state closes before the handles are freed, so no script can still reach an object
        // through a dead handle.
        lua_close(L);
        mTarget.Free();
        mOther.Free();
    }
}
