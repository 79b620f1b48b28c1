using ScriptBinding;
using Shell.Core;
using Shell.Script;

namespace Shell.Util;

public sealed partial class Util
{
    /// <summary>Map of the named script table with its values unchanged (tables, functions and byte strings stay references).</summary>
    public static Dictionary<string, object?>? GetTableToDictForObject(string tableName) =>
        CopyNamed(tableName, new Dictionary<string, object?>(StringComparer.Ordinal), static k => k, static v => v, keepReferences: true);

    /// <summary>Map of the named script table keyed by the integer parse of each key's text.</summary>
    public static Dictionary<int, object?>? GetTableToDictForObjectByKeyInt(string tableName) =>
        CopyNamed(tableName, new Dictionary<int, object?>(), static k => TypeHelper.ToInt32(k), static v => v, keepReferences: true);

    public static Dictionary<string, string>? GetTableToDictForString(string tableName) =>
        CopyNamed(tableName, new Dictionary<string, string>(StringComparer.Ordinal), static k => k, StringValue, keepReferences: false);

    /// <summary>Map of <paramref name="table"/> whose values must all be strings; the table stays the caller's.</summary>
    public static Dictionary<string, string> GetTableToDictForString(LuaTable table) =>
        Copy(table, new Dictionary<string, string>(StringComparer.Ordinal), static k => k, StringValue, keepReferences: false);

    public static Dictionary<string, int>? GetTableToDictForInt(string tableName) =>
        CopyNamed(tableName, new Dictionary<string, int>(StringComparer.Ordinal), static k => k, static v => TypeHelper.ToInt32(Text(v)), keepReferences: false);

    /// <summary>Map of arrays: each value is a script array whose elements' texts parse as integers, in order.</summary>
    public static Dictionary<string, int[]>? GetTableToDictForIntArr(string tableName) =>
        CopyNamed(tableName, new Dictionary<string, int[]>(StringComparer.Ordinal), static k => k, IntArray, keepReferences: false);

    public static Dictionary<int, float>? GetTableToDictForFloat(string tableName) =>
        CopyNamed(tableName, new Dictionary<int, float>(), static k => TypeHelper.ToInt32(k), static v => TypeHelper.ToSingle(Text(v)), keepReferences: false);

    /// <summary>
    /// A new object with every key and value of <paramref name="table"/>; a later equal key replaces an earlier one.
    /// Nested tables become nested objects (arrays when their keys are 1..n) so a request built from a script
    /// table can be encoded for the server.
    /// </summary>
    public static ASObject GetTableToASObject(LuaTable table) => ObjectFrom(table.Pairs());

    private static object? PlainValue(object? value)
    {
        if (value is not LuaTable nested) return value;
        using (nested)
        {
            var pairs = nested.Pairs();
            return IsSequence(pairs) ? ArrayFrom(pairs) : ObjectFrom(pairs);
        }
    }

    private static ASObject ObjectFrom(List<KeyValuePair<object?, object?>> pairs)
    {
        var result = new ASObject();
        foreach (var (key, value) in pairs)
        {
            (key as IDisposable)?.Dispose();
            result[Text(key)] = PlainValue(value);
        }
        return result;
    }

    private static object?[] ArrayFrom(List<KeyValuePair<object?, object?>> pairs)
    {
        var result = new object?[pairs.Count];
        foreach (var (key, value) in pairs) result[(int)(double)key! - 1] = PlainValue(value);
        return result;
    }

    // keys are distinct, so n integer keys within 1..n are exactly 1..n
    private static bool IsSequence(List<KeyValuePair<object?, object?>> pairs) =>
        pairs.Count > 0 && pairs.All(p => p.Key is double d && d >= 1 && d <= pairs.Count && d == Math.Floor(d));

    private static TMap? CopyNamed<TMap, TKey, TValue>(string tableName, TMap map, Func<string, TKey> key,
        Func<object?, TValue> value, bool keepReferences) where TMap : class, IDictionary<TKey, TValue>
    {
        if ((ScriptManager.ScriptHost as LuaManager)?.Lua is not { } lua) return null;
        switch (lua.GetPath(tableName))
        {
            case null:
                Logger.Log("Lua table not found: " + tableName);
                return null;
            case LuaTable table:
                using (table) return Copy(table, map, key, value, keepReferences);
            case var other:
                (other as IDisposable)?.Dispose();
                // a run-time error, worded as the runtime words a wrong argument kind
                throw new LuaScriptException("'" + tableName + "': table expected, got " + ScriptTypeName(other), null, 2);
        }
    }

    private static string ScriptTypeName(object value) => value switch
    {
        double => "number",
        string or byte[] => "string",
        bool => "boolean",
        LuaFunction => "function",
        _ => "userdata",
    };

    /// <summary>Copies the table's entries; the first entry for a key wins.</summary>
    private static TMap Copy<TMap, TKey, TValue>(LuaTable table, TMap map, Func<string, TKey> key,
        Func<object?, TValue> value, bool keepReferences) where TMap : IDictionary<TKey, TValue>
    {
        foreach (var (k, v) in table.Pairs())
        {
            var mapped = key(Text(k));
            if (!map.ContainsKey(mapped))
            {
                map[mapped] = value(v);
                if (keepReferences) continue;
            }
            if (v is IDisposable reference) reference.Dispose();
        }
        return map;
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        double d => d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string StringValue(object? value) =>
        value as string ?? throw new InvalidCastException("A table value is not a string: " + Text(value));

    private static int[] IntArray(object? value)
    {
        if (value is not LuaTable array) throw new InvalidCastException("A table value is not an array: " + Text(value));
        return array.ToArray().Select(e => TypeHelper.ToInt32(Text(e))).ToArray();
    }
}
