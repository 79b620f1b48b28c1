using Shell.Resources;

namespace StandIns.Game.Battle;

/// <summary>
/// The configuration tables the rules read, parsed by the client's own table reader from the same XML files the
/// content build packs for the loading screen.
/// </summary>
public sealed class GameTables
{
    /// <summary>The tables copied beside the program at build time.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "tables");

    public required IReadOnlyDictionary<int, Hero> Heroes { get; init; }
    public required IReadOnlyDictionary<int, Monster> Monsters { get; init; }
    public required IReadOnlyDictionary<int, Level> Stages { get; init; }

    public static GameTables Load(string folder) => new()
    {
        Heroes = Read<Hero>(folder, h => h.id),
        Monsters = Read<Monster>(folder, m => m.id),
        Stages = Read<Level>(folder, l => l.id),
    };

    private static Dictionary<int, T> Read<T>(string folder, Func<T, int> id) where T : class
    {
        var name = typeof(T).Name;
        var path = Path.Combine(folder, name + ".xml");
        if (!File.Exists(path)) throw new FileNotFoundException($"The game stand-in needs the table {path} (set --tables DIR).", path);
        return XmlTableReader.ReadXml(File.ReadAllText(path), name).Values.Cast<T>().ToDictionary(id);
    }
}
