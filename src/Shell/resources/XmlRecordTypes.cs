using System.Collections.Concurrent;

namespace Shell.Resources;

/// <summary>
/// Which record type a table name is parsed into. The game's tables are registered under their type names; more can
/// be added by name. Any thread (the parser thread looks types up while the main thread may register).
/// </summary>
public static class XmlRecordTypes
{
    private static readonly ConcurrentDictionary<string, Type> mTypes = new(StringComparer.Ordinal);

    static XmlRecordTypes()
    {
        Register<Hero>();
        Register<Item>();
        Register<Equip>();
        Register<Level>();
        Register<Monster>();
    }

    /// <summary>Registers <typeparamref name="T"/> under its own type name, the name the typed table look-ups use.</summary>
    public static void Register<T>() where T : class, new() => Register(typeof(T).Name, typeof(T));

    /// <summary>
    /// Registers <paramref name="type"/> for the table <paramref name="tableName"/>, replacing an earlier type. The
    /// type must be a class with a public parameterless constructor and at least one public instance field.
    /// </summary>
    public static void Register(string tableName, Type type)
    {
        XmlRecordLayout.Of(type);
        mTypes[tableName] = type;
    }

    /// <summary>The record type of <paramref name="tableName"/>, or none when no type is registered for it.</summary>
    public static Type? Find(string tableName) => mTypes.GetValueOrDefault(tableName);
}
