using System.Globalization;
using Shell.Core;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The in-memory store of the configuration tables: table name → (record key → record). Filled by the parser
/// thread while the main thread does not read it; the completion is posted to the main thread after the last
/// table. The table map is locked, so an overlapping second parse cannot corrupt it. Obtained through the model
/// registry.
/// </summary>
public sealed class XmlModel : Model
{
    private static XmlModel? mInstance;

    private readonly object mLock = new();
    private readonly Dictionary<string, Dictionary<string, object>> mXmlData = new(StringComparer.Ordinal);

    /// <summary>The registry's table store, cached until it is destroyed. Main thread.</summary>
    public static XmlModel GetInstance() => mInstance ??= ModelManager.GetModel<XmlModel>();

    /// <summary>
    /// Stores a new table by reference; for a table already present, adds only the keys it does not have yet
    /// (existing records win). Any thread.
    /// </summary>
    public void AddXml(string name, Dictionary<string, object> data)
    {
        lock (mLock)
        {
            if (!mXmlData.TryGetValue(name, out var existing))
            {
                mXmlData[name] = data;
                return;
            }
            foreach (var (key, record) in data) existing.TryAdd(key, record);
        }
    }

    public void RemoveXml(string name)
    {
        lock (mLock) mXmlData.Remove(name);
    }

    /// <summary>The table, or none after the warning "Warning:{name}.xml is not found!".</summary>
    public Dictionary<string, object>? GetXml(string name)
    {
        var table = Find(name);
        if (table is null) Logger.Log("Warning:" + name + ".xml is not found!");
        return table;
    }

    /// <summary>The record, or none after the key warning (also when the table itself is missing).</summary>
    public object? GetXmlItem(string name, string key)
    {
        object? record = null;
        lock (mLock)
        {
            if (mXmlData.TryGetValue(name, out var table)) table.TryGetValue(key, out record);
        }
        if (record is null) Logger.Log("Warning:" + name + ".xml is not found key '" + key + "'");
        return record;
    }

    /// <summary>The record of the table named like <typeparamref name="T"/>; a record of another type raises an invalid-cast error.</summary>
    public T? GetXmlItem<T>(string key) where T : class => (T?)GetXmlItem(typeof(T).Name, key);

    public T? GetXmlItem<T>(int key) where T : class => GetXmlItem<T>(Decimal(key));

    public static object? Get(string name, string key) => GetInstance().GetXmlItem(name, key);

    public static object? Get(string name, int key) => GetInstance().GetXmlItem(name, Decimal(key));

    public static T? Get<T>(string key) where T : class => GetInstance().GetXmlItem<T>(key);

    public static T? Get<T>(int key) where T : class => GetInstance().GetXmlItem<T>(key);

    /// <summary>Every record of the table in map order; empty (after the table warning) when it is missing.</summary>
    public static List<object> GetAll(string name)
    {
        var instance = GetInstance();
        var table = instance.GetXml(name);
        if (table is null) return new List<object>();
        lock (instance.mLock) return table.Values.ToList();
    }

    /// <summary>Every record of the table named like <typeparamref name="T"/>; a record of another type raises an invalid-cast error.</summary>
    public static List<T> GetAll<T>() where T : class => GetAll(typeof(T).Name).Select(r => (T)r).ToList();

    /// <summary>The model's own teardown, then the tables are dropped and the cached instance forgotten.</summary>
    public override void Destroy()
    {
        base.Destroy();
        lock (mLock) mXmlData.Clear();
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }

    private Dictionary<string, object>? Find(string name)
    {
        lock (mLock) return mXmlData.GetValueOrDefault(name);
    }

    private static string Decimal(int key) => key.ToString(CultureInfo.InvariantCulture);
}
