using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

public sealed unsafe partial class LuaState
{
    /// <summary>The light userdata a by-name look-up closure returns when there is no such function; one address for the process.</summary>
    internal static readonly nint NotFound = (nint)NativeMemory.Alloc(1);

    // While LuaJIT's trace compiler runs, a call by name runs a prelude closure that looks the function up in Lua,
    // where the compiled look-up costs about a third of the same look-up through the C API. Interpreted it costs
    // more than the native look-up: PUC Lua (whose tracebacks would also show the closure's tail call) and a LuaJIT
    // state whose compiler is off look the function up through the C API.
    private bool mLookUpInLua;

    internal static readonly nint CompilerOff = (nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnCompilerOff;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnCompilerOff(nint L)
    {
        // the compiler gives up only while script code runs, which is inside a call from this thread
        if (tCurrent is { } state) state.mLookUpInLua = false;
        return 0;
    }

    // What a call by name needs of its module and function, made once per state: the look-up closure, or the Lua
    // strings of the names for the native look-up. Nothing here holds a function, so nothing goes stale when scripts
    // redefine one. The slots find a site by the caller's string objects (callers pass the same literals again and
    // again), in front of the sites by name.
    private sealed class Site
    {
        public int Closure; // registry references, 0 until made
        public int ModuleName;
        public int FunctionName;
    }

    private struct SiteSlot
    {
        public string? Module;
        public string? Function;
        public int Arguments;
        public Site Site;
    }

    private const int SiteSlots = 64;
    private readonly SiteSlot[] mSiteSlots = new SiteSlot[SiteSlots];
    private readonly Dictionary<(string Module, string Function, int Arguments), Site> mSites = new();

    /// <summary>
    /// Starts a call of the function <paramref name="function"/> of the global table <paramref name="module"/> with
    /// <paramref name="arguments"/> arguments. When the look-up runs in Lua it runs with the call: the call always
    /// begins, and <see cref="IsNotFound"/> tells afterwards. Otherwise false, with nothing to dispose, when there is
    /// no such function.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryBeginCall(string module, string function, int arguments, out LuaCall call)
    {
        var site = SiteOf(module, function, arguments);
        if (mLookUpInLua)
        {
            call = new LuaCall(this, site.Closure != 0 ? site.Closure : MakeClosure(site, module, function, arguments));
            return true;
        }
        return TryBeginLookedUpCall(site, module, function, out call);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Site SiteOf(string module, string function, int arguments)
    {
        ref var slot = ref mSiteSlots[(Mix(module) * 31 + Mix(function) + arguments) & (SiteSlots - 1)];
        if (ReferenceEquals(slot.Function, function) && ReferenceEquals(slot.Module, module) && slot.Arguments == arguments) return slot.Site;
        return FillSlot(ref slot, module, function, arguments);
    }

    // a few characters and the length: cheaper than hashing the text or the object, and it spreads call sites enough
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Mix(string text) => text.Length == 0 ? 0 : text.Length * 131 + text[0] * 37 + text[^1];

    private Site FillSlot(ref SiteSlot slot, string module, string function, int arguments)
    {
        if (!mSites.TryGetValue((module, function, arguments), out var site)) mSites[(module, function, arguments)] = site = new Site();
        slot = new SiteSlot { Module = module, Function = function, Arguments = arguments, Site = site };
        return site;
    }

    private int MakeClosure(Site site, string module, string function, int arguments)
    {
        using var make = new LuaCall(this, mByNameRef);
        LuaStack.Push(make.L, module);
        LuaStack.Push(make.L, function);
        lua_pushnumber(make.L, arguments);
        make.Invoke(3, 1);
        lua_pushvalue(make.L, make.Result(0));
        return site.Closure = luaL_ref(make.L, LUA_REGISTRYINDEX);
    }

    private int MakeName(nint L, string name)
    {
        LuaStack.Push(L, name);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    /// <summary>Whether the value at <paramref name="idx"/> is the answer of a look-up closure that found no function.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsNotFound(nint L, int idx) => lua_touserdata(L, idx) == (void*)NotFound;

    // The native look-up: raw (no metamethods run, so nothing can raise outside a protected call); a table that
    // inherits its functions through __index is looked up again the protected way.
    private bool TryBeginLookedUpCall(Site site, string module, string function, out LuaCall call)
    {
        call = new LuaCall(this);
        var L = call.L;
        if (site.ModuleName == 0)
        {
            site.ModuleName = MakeName(L, module);
            site.FunctionName = MakeName(L, function);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, site.ModuleName);
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, site.FunctionName);
            lua_rawget(L, -2);
            if (lua_type(L, -1) == LUA_TFUNCTION)
            {
                // the table stays below the function: one native call less than removing it
                call.FunctionIndex = call.HandlerIndex + 2;
                return true;
            }
        }
        lua_settop(L, call.HandlerIndex);
        if (LookUpProtected(L, call.HandlerIndex, module + "." + function)) return true;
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
    internal object?[] Results(in LuaCall call) => Results(call, call.ResultCount);

    private object?[] Results(in LuaCall call, int n)
    {
        if (n == 0) return [];
        var results = new object?[n];
        for (var i = 0; i < n; i++) results[i] = ToObject(call.L, call.Result(i));
        return results;
    }

    /// <summary>Every result of a finished call by name, converted; none when the look-up found no function.</summary>
    private object?[]? FoundResults(in LuaCall call)
    {
        var n = call.ResultCount;
        return n > 0 && IsNotFound(call.L, call.Result(0)) ? null : Results(call, n);
    }

    /// <summary>Calls <c>module.function()</c>; every result, or none when the function does not exist.</summary>
    public object?[]? CallByName(string module, string function)
    {
        if (!TryBeginCall(module, function, 0, out var call)) return null;
        using (call)
        {
            call.Invoke(0, LUA_MULTRET);
            return FoundResults(call);
        }
    }

    /// <summary>As <see cref="CallByName(string, string)"/> with one argument; numbers, strings and booleans are pushed without allocation.</summary>
    public object?[]? CallByName<T1>(string module, string function, T1 a1)
    {
        if (!TryBeginCall(module, function, 1, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            call.Invoke(1, LUA_MULTRET);
            return FoundResults(call);
        }
    }

    public object?[]? CallByName<T1, T2>(string module, string function, T1 a1, T2 a2)
    {
        if (!TryBeginCall(module, function, 2, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            call.Invoke(2, LUA_MULTRET);
            return FoundResults(call);
        }
    }

    public object?[]? CallByName<T1, T2, T3>(string module, string function, T1 a1, T2 a2, T3 a3)
    {
        if (!TryBeginCall(module, function, 3, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            call.Invoke(3, LUA_MULTRET);
            return FoundResults(call);
        }
    }

    public object?[]? CallByName<T1, T2, T3, T4>(string module, string function, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!TryBeginCall(module, function, 4, out var call)) return null;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            PushArgument(call.L, a4);
            call.Invoke(4, LUA_MULTRET);
            return FoundResults(call);
        }
    }

    // ---- one typed result ----

    /// <summary>
    /// Calls <c>module.function()</c> and reads its first result as <typeparamref name="TResult"/> without an array or
    /// a box: nothing or nil gives the default; any other value that is not a <typeparamref name="TResult"/> raises
    /// <see cref="LuaScriptException"/>. False, with the default, when there is no such function.
    /// </summary>
    public bool TryCallByName<TResult>(string module, string function, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, 0, out var call)) return false;
        using (call)
        {
            call.Invoke(0, 1);
            return ReadResult(call, module, function, out result);
        }
    }

    public bool TryCallByName<T1, TResult>(string module, string function, T1 a1, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, 1, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            call.Invoke(1, 1);
            return ReadResult(call, module, function, out result);
        }
    }

    public bool TryCallByName<T1, T2, TResult>(string module, string function, T1 a1, T2 a2, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, 2, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            call.Invoke(2, 1);
            return ReadResult(call, module, function, out result);
        }
    }

    public bool TryCallByName<T1, T2, T3, TResult>(string module, string function, T1 a1, T2 a2, T3 a3, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, 3, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            call.Invoke(3, 1);
            return ReadResult(call, module, function, out result);
        }
    }

    public bool TryCallByName<T1, T2, T3, T4, TResult>(string module, string function, T1 a1, T2 a2, T3 a3, T4 a4, out TResult? result)
    {
        result = default;
        if (!TryBeginCall(module, function, 4, out var call)) return false;
        using (call)
        {
            PushArgument(call.L, a1);
            PushArgument(call.L, a2);
            PushArgument(call.L, a3);
            PushArgument(call.L, a4);
            call.Invoke(4, 1);
            return ReadResult(call, module, function, out result);
        }
    }

    // false when the look-up found no function; the marker is a light userdata, so only a look at the kind finds it
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ReadResult<T>(in LuaCall call, string module, string function, out T? result)
    {
        var L = call.L;
        var idx = call.Result(0);
        result = default;
        if (typeof(T) == typeof(double) || typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(float))
        {
            // numbers (numeric strings convert, as in Lua) and nil; only a zero needs a look at the kind
            var v = lua_tonumber(L, idx);
            if (v == 0 && lua_isnumber(L, idx) == 0)
            {
                var kind = lua_type(L, idx);
                if (kind == LUA_TLIGHTUSERDATA && IsNotFound(L, idx)) return false;
                if (kind is not (LUA_TNIL or LUA_TNONE)) throw WrongResult(L, idx, typeof(T), module, function);
            }
            result = LuaStack.FromNumber<T>(v);
            return true;
        }
        var type = lua_type(L, idx);
        if (type is LUA_TNIL or LUA_TNONE) return true;
        if (type == LUA_TLIGHTUSERDATA && IsNotFound(L, idx)) return false;
        if (typeof(T) == typeof(bool))
        {
            if (type == LUA_TBOOLEAN)
            {
                result = LuaStack.To<T>(L, idx);
                return true;
            }
        }
        else if (Accepts(L, idx, typeof(T)))
        {
            result = (T?)ToObject(L, idx, typeof(T));
            return true;
        }
        throw WrongResult(L, idx, typeof(T), module, function);
    }

    private LuaScriptException WrongResult(nint L, int idx, Type expected, string module, string function) =>
        new($"{module}.{function} returned {DescribeValue(L, idx)} where {expected.Name} was expected", null, LUA_ERRRUN);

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
