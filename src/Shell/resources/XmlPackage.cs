using System.Text;
using Engine.Assets;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The data package "zip.ab": a bundle holding the table index "Config.txt" (asset name without ".xml" = table
/// name, in the dictionary format of the bundle record) and one ".xml" text asset per index entry. The server
/// publishes its MD5 beside it as "zip.ab.md5"; the device keeps that digest beside its copy after a verified
/// download. Main thread (bundle loads).
/// </summary>
public static class XmlPackage
{
    public const string FileName = "zip.ab";
    public const string IndexAsset = "Config.txt";
    public const string DigestFileName = FileName + ".md5";

    /// <summary>The digest a digest file holds: 32 hexadecimal digits after trimming, in lower case; none otherwise.</summary>
    public static string? ParseDigest(byte[] text)
    {
        var digest = Encoding.UTF8.GetString(text).Trim();
        return digest.Length == 32 && digest.All(char.IsAsciiHexDigit) ? digest.ToLowerInvariant() : null;
    }

    /// <summary>
    /// Whether the package file still has the digest kept beside it after its verified download; otherwise false
    /// with the reason. Missing or unreadable files make it unverified, never an error.
    /// </summary>
    public static bool IsVerified(string package, string digestFile, out string reason)
    {
        try
        {
            if (!File.Exists(digestFile))
            {
                reason = "no digest was kept for it";
                return false;
            }
            var kept = File.ReadAllText(digestFile).Trim();
            var actual = Util.Util.md5file(package);
            reason = actual == kept ? "" : "its digest " + actual + " is not the verified " + kept;
            return reason.Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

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
