using System.Globalization;
using System.Text;

namespace Shell.Resources;

/// <summary>
/// What a content watcher's last build did, published as "dev/build.txt" beside the resources: the attempt's number,
/// the resource version it published (0 when it failed) and the problems found. A client started with --watch
/// polls it: a new version means new resources to take in, problems are shown and the running version is kept.
/// Lines: "attempt N", "version V", then one problem per line.
/// </summary>
public sealed record LiveBuildStatus(int Attempt, int Version, IReadOnlyList<string> Problems)
{
    public const string RelativePath = "dev/build.txt";

    public bool Succeeded => Problems.Count == 0;

    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("attempt ").Append(Attempt.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("version ").Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var p in Problems) sb.Append(p.Replace('\n', ' ')).Append('\n');
        return sb.ToString();
    }

    /// <summary>The status in <paramref name="text"/>, or none when it is not one.</summary>
    public static LiveBuildStatus? Parse(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length < 2 || !TryNumber(lines[0], "attempt ", out var attempt) || !TryNumber(lines[1], "version ", out var version)) return null;
        return new LiveBuildStatus(attempt, version, lines.Skip(2).Where(l => l.Length > 0).ToList());
    }

    private static bool TryNumber(string line, string prefix, out int value)
    {
        value = 0;
        return line.StartsWith(prefix, StringComparison.Ordinal)
               && int.TryParse(line.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
