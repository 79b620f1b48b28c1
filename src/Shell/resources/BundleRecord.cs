using System.Text;

namespace Shell.Resources;

/// <summary>
/// The bundle record "abRecord.txt" (also the dictionary format of table indexes): lines end at CR or LF, leading
/// control characters are skipped, "//" starts a comment line, every other line is "key = value" split at its
/// first "=" and trimmed; a line without "=" or with nothing on one side is ignored; "\n" in a value becomes a
/// newline; a later key replaces an earlier one.
/// </summary>
public static class BundleRecord
{
    public const string FileName = "abRecord.txt";

    /// <summary>Parses UTF-8 bytes; a leading byte-order mark is not part of the first key.</summary>
    public static Dictionary<string, string> Parse(byte[] utf8) => Parse(Encoding.UTF8.GetString(utf8).TrimStart('\uFEFF'));

    public static Dictionary<string, string> Parse(string text)
    {
        var record = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\r', '\n'))
        {
            var line = raw.TrimStart(ControlCharacters);
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            var eq = line.IndexOf('=');
            // a side with no character at all makes no pair; a side of spaces makes an empty text
            if (eq <= 0 || eq == line.Length - 1) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            record[key] = value.Replace("\\n", "\n", StringComparison.Ordinal);
        }
        return record;
    }

    /// <summary>The record text for key/value pairs, one per line; what the content build writes.</summary>
    public static string Format(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Concat(pairs.Select(p => p.Key + "=" + p.Value + "\n"));

    private static readonly char[] ControlCharacters = Enumerable.Range(0, 0x20).Select(i => (char)i).ToArray();
}
