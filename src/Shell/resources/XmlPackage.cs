using Engine.Assets;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The data package "zip.ab": a bundle holding the table index "Config.txt" (asset name without ".xml" = table
/// name, in the dictionary format of the bundle record) and one ".xml" text asset per index entry. Main thread
/// (bundle loads).
/// </summary>
public static class XmlPackage
{
    public const string FileName = "zip.ab";
    public const string IndexAsset = "Config.txt";

    /// <summary>
    /// The tables to parse, in index order. A package without an index raises an <see cref="InvalidDataException"/>;
    /// an index entry whose asset is missing is logged and left out.
    /// </summary>
    public static List<XmlData> ReadTables(AssetBundle bundle)
    {
        var index = bundle.LoadAsset<TextAsset>(IndexAsset)
                    ?? throw new InvalidDataException("The data package has no table index " + IndexAsset + ".");
        var tables = new List<XmlData>();
        foreach (var (asset, table) in BundleRecord.Parse(index.Bytes))
        {
            var text = bundle.LoadAsset<TextAsset>(asset + ".xml");
            if (text is null)
            {
                Logger.Log("Error: Load " + table + ".xml failed!" + "The data package has no asset " + asset + ".xml.");
                continue;
            }
            tables.Add(new XmlData { name = table, data = text.Text });
        }
        return tables;
    }
}
