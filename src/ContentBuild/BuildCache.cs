using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace ContentBuild;

/// <summary>
/// Remembers, per output, a digest of everything it was made from, so an output whose sources did not change is
/// not made again. Stored as JSON in the output folder.
/// </summary>
internal sealed class BuildCache
{
    // bump when the way outputs are made changes, so old outputs are rebuilt
    private const string BuilderVersion = "1";

    private readonly string mPath;
    private readonly Dictionary<string, string> mKeys;

    public BuildCache(string outputFolder)
    {
        mPath = Path.Combine(outputFolder, ".cache", "state.json");
        mKeys = File.Exists(mPath)
            ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(mPath)) ?? new()
            : new();
    }

    /// <summary>A digest of the files (by path and content) and extra texts an output depends on.</summary>
    public static string KeyOf(IEnumerable<string> files, string baseFolder, params string[] extra)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        md5.AppendData(Encoding.UTF8.GetBytes(BuilderVersion + "\n"));
        foreach (var e in extra) md5.AppendData(Encoding.UTF8.GetBytes(e + "\n"));
        foreach (var file in files.OrderBy(f => f, StringComparer.Ordinal))
        {
            md5.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(baseFolder, file).Replace('\\', '/') + "\n"));
            md5.AppendData(MD5.HashData(File.ReadAllBytes(file)));
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    public bool IsCurrent(string output, string key, string outputFile) =>
        File.Exists(outputFile) && mKeys.TryGetValue(output, out var known) && known == key;

    public void Record(string output, string key) => mKeys[output] = key;

    public void Save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(mPath)!);
        File.WriteAllText(mPath, JsonSerializer.Serialize(mKeys, new JsonSerializerOptions { WriteIndented = true }));
    }
}
