using ScriptBinding;
using Shell.Util;
using static ScriptBinding.Native.LuaApi;

namespace Shell.Script;

/// <summary>
/// The name maps the scripts read and write whole: name → [listener key, cut flag] of the message manager, name →
/// key of its static twin, and the module names (name → name). A script table becomes a map (the first entry of a
/// name wins; integer values parsed from their texts) and a map reaches the scripts as a new table.
/// </summary>
public static unsafe class ScriptMaps
{
    public static void Register(LuaState lua)
    {
        lua.RegisterTableConverter(ToKeyArrays);
        lua.RegisterTableConverter(ToKeys);
        lua.RegisterPusher<Dictionary<string, int[]>>(static (_, L, map) => Push(L, map));
        lua.RegisterPusher<Dictionary<string, int>>(static (_, L, map) => Push(L, map));
        lua.RegisterTableConverter(Util.Util.GetTableToDictForString);
        lua.RegisterPusher<Dictionary<string, string>>(static (_, L, map) => Push(L, map));
    }

    public static Dictionary<string, int[]> ToKeyArrays(LuaTable table) => Copy(table, static value =>
        value is LuaTable array ? array.ToArray().Select(v => TypeHelper.ToInt32(v is double n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : v?.ToString())).ToArray() : []);

    public static Dictionary<string, int> ToKeys(LuaTable table) => Copy(table, static value =>
        TypeHelper.ToInt32(value is double d ? d.ToString(System.Globalization.CultureInfo.InvariantCulture) : value?.ToString()));

    private static Dictionary<string, T> Copy<T>(LuaTable table, Func<object?, T> convert)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var (key, value) in table.Pairs())
        {
            if (key is string name && !map.ContainsKey(name)) map[name] = convert(value);
            (value as IDisposable)?.Dispose();
        }
        return map;
    }

    private static void Push(nint L, Dictionary<string, int[]> map)
    {
        lua_createtable(L, 0, map.Count);
        foreach (var (name, values) in map)
        {
            LuaStack.Push(L, name);
            lua_createtable(L, values.Length, 0);
            for (var i = 0; i < values.Length; i++)
            {
                LuaStack.Push(L, (double)values[i]);
                lua_rawseti(L, -2, i + 1);
            }
            lua_rawset(L, -3);
        }
    }

    private static void Push(nint L, Dictionary<string, string> map)
    {
        lua_createtable(L, 0, map.Count);
        foreach (var (name, value) in map)
        {
            LuaStack.Push(L, name);
            LuaStack.Push(L, value);
            lua_rawset(L, -3);
        }
    }

    private static void Push(nint L, Dictionary<string, int> map)
    {
        lua_createtable(L, 0, map.Count);
        foreach (var (name, key) in map)
        {
            LuaStack.Push(L, name);
            LuaStack.Push(L, (double)key);
            lua_rawset(L, -3);
        }
    }
}
