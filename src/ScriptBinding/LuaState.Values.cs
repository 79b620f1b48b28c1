using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Unicode;
using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding;

public sealed unsafe partial class LuaState
{
    private readonly Dictionary<object, int> mObjectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> mClassMetatables = [];
    private readonly Dictionary<Type, int> mResolvedMetatables = [];
    private readonly List<(Type Type, Func<LuaTable, object?> Convert)> mTableConverters = [];
    private readonly List<(Type Type, Action<LuaState, nint, object> Push)> mPushers = [];
    private int mNextObjectId;

    /// <summary>
    /// Lets a Lua table become a <typeparamref name="T"/> wherever a <typeparamref name="T"/> (or a type it derives
    /// from or implements) is expected. The table reference is released after the conversion.
    /// </summary>
    public void RegisterTableConverter<T>(Func<LuaTable, T> convert) =>
        mTableConverters.Add((typeof(T), t => convert(t)));

    /// <summary>Pushes values of <typeparamref name="T"/> (and derived types) with <paramref name="push"/>, which must push exactly one value onto the given raw state.</summary>
    public void RegisterPusher<T>(Action<LuaState, nint, T> push)
    {
        mPushers.Add((typeof(T), (s, L, o) => push(s, L, (T)o)));
        mResolvedMetatables.Clear();
    }

    // ---- references ----

    internal LuaFunction RefFunction(nint L, int idx, bool pop = false) => new(this, MakeRef(L, idx, pop));

    internal LuaTable RefTable(nint L, int idx, bool pop = false) => new(this, MakeRef(L, idx, pop));

    private int MakeRef(nint L, int idx, bool pop)
    {
        if (!pop) lua_pushvalue(L, idx);
        var r = luaL_ref(L, LUA_REGISTRYINDEX);
        Interlocked.Increment(ref mLiveReferences);
        return r;
    }

    internal bool RawEquals(LuaRef a, LuaRef b)
    {
        if (a.State != this || b.State != this) return false;
        if (a.IsReleased || b.IsReleased || mClosed) return ReferenceEquals(a, b);
        a.Push();
        b.Push();
        var equal = lua_rawequal(Handle, -1, -2) != 0;
        lua_settop(Handle, -3);
        return equal;
    }

    internal int IdentityHash(LuaRef r)
    {
        if (r.IsReleased || mClosed) return 0;
        r.Push();
        var p = (nint)lua_topointer(Handle, -1);
        lua_settop(Handle, -2);
        return p.GetHashCode();
    }

    // ---- table access (protected: metamethods may raise) ----

    internal object? TableGet(LuaTable table, object key)
    {
        using var call = new LuaCall(this, mIndexRef);
        table.Push();
        PushObject(call.L, key);
        call.Invoke(2, 1);
        return ToObject(call.L, call.Result(0));
    }

    internal void TableSet(LuaTable table, object key, object? value)
    {
        using var call = new LuaCall(this, mNewIndexRef);
        table.Push();
        PushObject(call.L, key);
        PushObject(call.L, value);
        call.Invoke(3, 0);
    }

    // ---- C# to Lua ----

    /// <summary>Pushes <paramref name="value"/> onto the main thread's stack.</summary>
    public void PushObject(object? value) => PushObject(OpenHandle, value);

    /// <summary>
    /// Pushes a C# value: none as nil, numbers, booleans, strings, byte arrays as strings, enumerations as numbers,
    /// references as their values, values with a registered pusher through it, string-keyed dictionaries as new
    /// tables, and every other object by reference as userdata (with its class's members when exported).
    /// </summary>
    public void PushObject(nint L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case int i: lua_pushnumber(L, i); return;
            case float f: lua_pushnumber(L, f); return;
            case long l: lua_pushnumber(L, l); return;
            case string s: LuaStack.Push(L, s); return;
            case byte[] bytes: LuaStack.Push(L, bytes); return;
            case uint or short or ushort or byte or sbyte or ulong or decimal:
                lua_pushnumber(L, Convert.ToDouble(value, CultureInfo.InvariantCulture)); return;
            case char c: LuaStack.Push(L, c.ToString()); return;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e, CultureInfo.InvariantCulture)); return;
            case LuaRef r:
                if (r.State != this) throw new ArgumentException("A Lua reference cannot move to another state.");
                if (r.IsReleased) throw new ObjectDisposedException(nameof(LuaRef), "The Lua reference was released.");
                lua_rawgeti(L, LUA_REGISTRYINDEX, r.Reference);
                return;
        }
        foreach (var (type, push) in mPushers)
        {
            if (!type.IsInstanceOfType(value)) continue;
            push(this, L, value);
            return;
        }
        var meta = MetatableFor(value.GetType());
        if (meta == mObjectMetaRef && value is IDictionary<string, object?> dict)
        {
            PushDictionary(L, dict);
            return;
        }
        PushUserObject(L, value, meta);
    }

    private void PushDictionary(nint L, IDictionary<string, object?> dict)
    {
        // nested dictionaries take three slots per level; a callback is only guaranteed twenty
        if (lua_checkstack(L, 4) == 0) throw new InvalidOperationException("Lua stack overflow: the dictionary is nested too deeply.");
        lua_createtable(L, 0, dict.Count);
        foreach (var (k, v) in dict)
        {
            LuaStack.Push(L, k);
            PushObject(L, v);
            lua_rawset(L, -3);
        }
    }

    private void PushUserObject(nint L, object value, int meta)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, mCacheRef);
        if (mObjectIds.TryGetValue(value, out var known))
        {
            lua_rawgeti(L, -1, known);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_settop(L, -2);
        }
        var id = ++mNextObjectId;
        var box = (ObjectBox*)lua_newuserdata(L, (nuint)sizeof(ObjectBox));
        box->Handle = GCHandle.ToIntPtr(GCHandle.Alloc(value));
        box->Id = id;
        box->StateId = mId;
        box->Magic = ObjectBox.MagicValue;
        lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, id);
        lua_remove(L, -2);
        mObjectIds[value] = id;
    }

    /// <summary>Called by the __gc metamethod: forgets the object's identity unless a newer userdata took it.</summary>
    internal void ForgetObject(object target, int id)
    {
        if (mObjectIds.TryGetValue(target, out var known) && known == id) mObjectIds.Remove(target);
    }

    /// <summary>Number of C# objects currently held by scripts of this state.</summary>
    public int ExportedObjectCount => mObjectIds.Count;

    private int MetatableFor(Type type)
    {
        if (mResolvedMetatables.TryGetValue(type, out var meta)) return meta;
        meta = mObjectMetaRef;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (mClassMetatables.TryGetValue(t, out var m)) { meta = m; break; }
        }
        mResolvedMetatables[type] = meta;
        return meta;
    }

    // ---- Lua to C# ----

    /// <summary>The value at <paramref name="idx"/> of the main thread's stack, converted (see the other overload).</summary>
    public object? ToObject(int idx) => ToObject(OpenHandle, idx);

    /// <summary>
    /// Converts without a target type: nil to none, booleans, numbers to double, strings to string (byte arrays when
    /// they are not valid UTF-8 or hold a zero byte), tables and functions to new references, exported userdata to its object, any
    /// other userdata or thread to a plain <see cref="LuaRef"/>.
    /// </summary>
    public object? ToObject(nint L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL or LUA_TNONE: return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, idx);
            case LUA_TSTRING:
                {
                    var p = lua_tolstring(L, idx, out var len);
                    var span = new ReadOnlySpan<byte>(p, checked((int)len));
                    return Utf8.IsValid(span) && !span.Contains((byte)0) ? System.Text.Encoding.UTF8.GetString(span) : span.ToArray();
                }
            case LUA_TTABLE: return RefTable(L, idx);
            case LUA_TFUNCTION: return RefFunction(L, idx);
            case LUA_TUSERDATA:
                {
                    var obj = LuaStack.ToUserObject(L, idx);
                    return obj ?? new LuaRef(this, MakeRef(L, idx, pop: false));
                }
            default: return new LuaRef(this, MakeRef(L, idx, pop: false));
        }
    }

    /// <summary>Converts the value at <paramref name="idx"/> of the main thread's stack to <paramref name="target"/>.</summary>
    public object? ToObject(int idx, Type target) => ToObject(OpenHandle, idx, target);

    /// <summary>Converts to <paramref name="target"/>; a value that cannot become one raises <see cref="ArgumentException"/>.</summary>
    public object? ToObject(nint L, int idx, Type target)
    {
        if (target == typeof(object)) return ToObject(L, idx);
        var type = lua_type(L, idx);
        var plain = Nullable.GetUnderlyingType(target) ?? target;
        switch (type)
        {
            case LUA_TNIL or LUA_TNONE:
                if (!target.IsValueType || plain != target) return null;
                break;
            case LUA_TNUMBER:
                if (plain.IsEnum) return Enum.ToObject(plain, (long)lua_tonumber(L, idx));
                if (plain.IsPrimitive && plain != typeof(bool) && plain != typeof(char) || plain == typeof(decimal))
                    return Convert.ChangeType(lua_tonumber(L, idx), plain, CultureInfo.InvariantCulture);
                if (plain == typeof(string)) return LuaStack.ToStringValue(L, idx);
                break;
            case LUA_TSTRING:
                if (plain == typeof(string)) return LuaStack.ToStringValue(L, idx);
                if (plain == typeof(byte[])) return LuaStack.ToBytes(L, idx);
                break;
            case LUA_TBOOLEAN:
                if (plain == typeof(bool)) return lua_toboolean(L, idx) != 0;
                break;
            case LUA_TTABLE:
                if (target.IsAssignableFrom(typeof(LuaTable))) return RefTable(L, idx);
                if (FindTableConverter(target) is { } convert)
                {
                    using var table = RefTable(L, idx);
                    return convert(table);
                }
                if (target.IsArray && target.GetArrayRank() == 1) return TableToArray(L, idx, target.GetElementType()!);
                break;
            case LUA_TFUNCTION:
                if (target.IsAssignableFrom(typeof(LuaFunction))) return RefFunction(L, idx);
                if (typeof(Delegate).IsAssignableFrom(target) && ScriptDelegates.Find(target) is { } factory)
                    return factory(RefFunction(L, idx));
                break;
            case LUA_TUSERDATA:
                {
                    var obj = LuaStack.ToUserObject(L, idx);
                    if (obj is not null && target.IsInstanceOfType(obj)) return obj;
                    if (obj is null && target.IsAssignableFrom(typeof(LuaRef))) return new LuaRef(this, MakeRef(L, idx, false));
                    break;
                }
        }
        throw new ArgumentException($"bad argument #{idx} ({target.Name} expected, got {DescribeValue(L, idx)})");
    }

    /// <summary>Whether <see cref="ToObject(nint, int, Type)"/> would succeed for <paramref name="target"/>.</summary>
    public bool Accepts(int idx, Type target) => Accepts(OpenHandle, idx, target);

    public bool Accepts(nint L, int idx, Type target)
    {
        if (target == typeof(object)) return true;
        var plain = Nullable.GetUnderlyingType(target) ?? target;
        return lua_type(L, idx) switch
        {
            LUA_TNIL or LUA_TNONE => !target.IsValueType || plain != target,
            LUA_TNUMBER => plain.IsEnum || plain.IsPrimitive && plain != typeof(bool) && plain != typeof(char) || plain == typeof(decimal),
            LUA_TSTRING => plain == typeof(string) || plain == typeof(byte[]),
            LUA_TBOOLEAN => plain == typeof(bool),
            LUA_TTABLE => target.IsAssignableFrom(typeof(LuaTable)) || FindTableConverter(target) is not null || target.IsArray,
            LUA_TFUNCTION => target.IsAssignableFrom(typeof(LuaFunction)) || ScriptDelegates.Find(target) is not null,
            LUA_TUSERDATA => LuaStack.ToUserObject(L, idx) is { } obj ? target.IsInstanceOfType(obj) : target.IsAssignableFrom(typeof(LuaRef)),
            _ => target.IsAssignableFrom(typeof(LuaRef)),
        };
    }

    private string DescribeValue(nint L, int idx) =>
        LuaStack.ToUserObject(L, idx) is { } obj ? obj.GetType().Name : LuaStack.TypeName(L, idx);

    private Func<LuaTable, object?>? FindTableConverter(Type target)
    {
        foreach (var (type, convert) in mTableConverters) if (type == target) return convert;
        foreach (var (type, convert) in mTableConverters) if (target.IsAssignableFrom(type)) return convert;
        return null;
    }

    private Array TableToArray(nint L, int idx, Type element)
    {
        var n = (int)lua_objlen(L, idx);
        var array = Array.CreateInstance(element, n);
        var t = idx < 0 ? lua_gettop(L) + idx + 1 : idx;
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, t, i);
            try { array.SetValue(ToObject(L, -1, element), i - 1); }
            finally { lua_settop(L, -2); }
        }
        return array;
    }
}
