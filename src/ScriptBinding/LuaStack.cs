using System.Runtime.CompilerServices;
using System.Text;
using ScriptBinding.Native;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

/// <summary>
/// Stack helpers used by the managed tier and by generated glue. Checks throw C# exceptions (never Lua errors);
/// callbacks turn them into the failure marker. Everything here runs on the thread that owns the state.
/// </summary>
public static unsafe class LuaStack
{
    private const int StackStringLimit = 512;

    public static int Top(nint L) => lua_gettop(L);

    public static string TypeName(nint L, int idx) => TypeName(lua_type(L, idx));

    public static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        _ => "unknown",
    };

    // ---- kind tests (overload choice) ----

    public static bool IsNumber(nint L, int idx) => lua_type(L, idx) == LUA_TNUMBER;

    /// <summary>A number that is whole and within the 32-bit range.</summary>
    public static bool IsInt32(nint L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER) return false;
        var n = lua_tonumber(L, idx);
        return n == Math.Floor(n) && n >= int.MinValue && n <= int.MaxValue;
    }

    public static bool IsBoolean(nint L, int idx) => lua_type(L, idx) == LUA_TBOOLEAN;

    public static bool IsStringOrNil(nint L, int idx) => lua_type(L, idx) is LUA_TSTRING or LUA_TNIL;

    public static bool IsTableOrNil(nint L, int idx) => lua_type(L, idx) is LUA_TTABLE or LUA_TNIL;

    public static bool IsFunctionOrNil(nint L, int idx) => lua_type(L, idx) is LUA_TFUNCTION or LUA_TNIL;

    /// <summary>Whether the value at <paramref name="idx"/> can become a <typeparamref name="T"/> (nil can).</summary>
    public static bool Accepts<T>(nint L, int idx) => LuaState.Require(L).Accepts(L, idx, typeof(T));

    // ---- reading ----

    /// <summary>A number argument (numeric strings convert, as in Lua); anything else raises.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckNumber(nint L, int idx)
    {
        // lua_tonumber gives 0 for what is not a number: only then is the kind worth a second look
        var v = lua_tonumber(L, idx);
        return v != 0 ? v : CheckZero(L, idx);
    }

    private static double CheckZero(nint L, int idx) =>
        lua_isnumber(L, idx) != 0 ? 0 : throw BadArgument(L, idx, "number");

    public static int CheckInt32(nint L, int idx) => (int)CheckNumber(L, idx);

    public static long CheckInt64(nint L, int idx) => (long)CheckNumber(L, idx);

    public static bool CheckBoolean(nint L, int idx)
    {
        var t = lua_type(L, idx);
        if (t == LUA_TBOOLEAN) return lua_toboolean(L, idx) != 0;
        if (t is LUA_TNIL or LUA_TNONE) return false;
        throw BadArgument(L, idx, "boolean");
    }

    /// <summary>A string argument; nil gives none, a number its text.</summary>
    public static string? CheckString(nint L, int idx)
    {
        var t = lua_type(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t is LUA_TSTRING or LUA_TNUMBER) return ToStringValue(L, idx);
        throw BadArgument(L, idx, "string");
    }

    /// <summary>A byte-string argument; nil gives none.</summary>
    public static byte[]? CheckBytes(nint L, int idx)
    {
        var t = lua_type(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t is LUA_TSTRING or LUA_TNUMBER) return ToBytes(L, idx);
        throw BadArgument(L, idx, "string");
    }

    public static T CheckEnum<T>(nint L, int idx) where T : struct, Enum
    {
        var n = (long)CheckNumber(L, idx);
        return Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.BitCast<byte, T>((byte)n),
            2 => Unsafe.BitCast<short, T>((short)n),
            4 => Unsafe.BitCast<int, T>((int)n),
            _ => Unsafe.BitCast<long, T>(n),
        };
    }

    /// <summary>The exported object at index 1 that an instance member is called on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(nint L, string className) where T : class =>
        ToUserObject(L, 1) as T ?? throw BadSelf(L, className);

    private static ArgumentException BadSelf(nint L, string className) =>
        new($"bad self for {className} (got {TypeName(L, 1)}; call members with ':')");

    /// <summary>A value of any kind converted to <typeparamref name="T"/> (exported objects, tables through converters, ...).</summary>
    public static T? CheckObject<T>(nint L, int idx)
    {
        if (lua_type(L, idx) == LUA_TUSERDATA && ToUserObject(L, idx) is T direct) return direct;
        return (T?)LuaState.Require(L).ToObject(L, idx, typeof(T));
    }

    public static object? CheckAny(nint L, int idx) => LuaState.Require(L).ToObject(L, idx);

    public static LuaFunction? CheckFunction(nint L, int idx)
    {
        var t = lua_type(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t != LUA_TFUNCTION) throw BadArgument(L, idx, "function");
        return LuaState.Require(L).RefFunction(L, idx);
    }

    public static LuaTable? CheckTable(nint L, int idx)
    {
        var t = lua_type(L, idx);
        if (t is LUA_TNIL or LUA_TNONE) return null;
        if (t != LUA_TTABLE) throw BadArgument(L, idx, "table");
        return LuaState.Require(L).RefTable(L, idx);
    }

    /// <summary>Arguments from <paramref name="first"/> to the top, each converted to <typeparamref name="T"/>.</summary>
    public static T?[] CheckRest<T>(nint L, int first)
    {
        var top = lua_gettop(L);
        if (top < first) return [];
        var result = new T?[top - first + 1];
        for (var i = first; i <= top; i++) result[i - first] = CheckObject<T>(L, i);
        return result;
    }

    public static string ToStringValue(nint L, int idx)
    {
        var p = lua_tolstring(L, idx, out var len);
        return p == null ? "" : Encoding.UTF8.GetString(p, checked((int)len));
    }

    public static byte[] ToBytes(nint L, int idx)
    {
        var p = lua_tolstring(L, idx, out var len);
        return p == null ? [] : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    /// <summary>The C# object inside an exported userdata, or none for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToUserObject(nint L, int idx)
    {
        // null for anything but (light) userdata; a light userdata has length 0, so the size check sorts it out
        var box = (ObjectBox*)lua_touserdata(L, idx);
        if (box == null || lua_objlen(L, idx) != (nuint)sizeof(ObjectBox) || box->Magic != ObjectBox.MagicValue) return null;
        return box->Target;
    }

    // ---- pushing ----

    public static void Push(nint L, double value) => lua_pushnumber(L, value);

    public static void Push(nint L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public static void Push(nint L, string? value)
    {
        if (value is null) { lua_pushnil(L); return; }
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackStringLimit)
        {
            var buffer = stackalloc byte[max];
            int n;
            fixed (char* c = value) n = Encoding.UTF8.GetBytes(c, value.Length, buffer, max);
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        Push(L, (ReadOnlySpan<byte>)Encoding.UTF8.GetBytes(value));
    }

    public static void Push(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static void Push(nint L, byte[]? bytes)
    {
        if (bytes is null) lua_pushnil(L);
        else Push(L, (ReadOnlySpan<byte>)bytes);
    }

    /// <summary>Pushes a name whose UTF-8 form is cached (member names, global names).</summary>
    public static void Push(nint L, LuaName name)
    {
        fixed (byte* p = name.Utf8) lua_pushlstring(L, p, (nuint)name.Utf8.Length);
    }

    /// <summary>Pushes any C# value with the state's conversions (objects by reference).</summary>
    public static void PushObject(nint L, object? value) => LuaState.Require(L).PushObject(L, value);

    /// <summary>Pushes a typed value; primitive kinds are resolved at JIT time, so they neither box nor allocate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(nint L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(string)) Push(L, Unsafe.As<T, string?>(ref value));
        else PushObject(L, value);
    }

    /// <summary>Reads a typed value; primitive kinds neither box nor allocate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? To<T>(nint L, int idx)
    {
        if (typeof(T) == typeof(double) || typeof(T) == typeof(int) || typeof(T) == typeof(float) || typeof(T) == typeof(long))
            return FromNumber<T>(lua_tonumber(L, idx));
        if (typeof(T) == typeof(bool)) { var v = lua_toboolean(L, idx) != 0; return Unsafe.As<bool, T>(ref v); }
        return (T?)LuaState.Require(L).ToObject(L, idx, typeof(T));
    }

    /// <summary>A Lua number as one of the number kinds <see cref="To{T}"/> reads without boxing (double, int, float, long).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T FromNumber<T>(double n)
    {
        if (typeof(T) == typeof(int)) { var v = (int)n; return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(float)) { var v = (float)n; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(long)) { var v = (long)n; return Unsafe.As<long, T>(ref v); }
        return Unsafe.As<double, T>(ref n);
    }

    internal static ArgumentException BadArgument(nint L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(L, idx)})");
}
