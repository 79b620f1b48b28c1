using System.Globalization;
using Shell.Util;

namespace Shell.Resources;

/// <summary>One line of a resource file list: the stored name, its MD5 text and its size in KiB.</summary>
public sealed record FileListEntry(int Line, string StoredName, string Digest, double SizeKiB)
{
    /// <summary>The name the file is kept under locally (digest part removed).</summary>
    public string LocalName => Util.Util.GetFileNameWithoutMD5(StoredName);
}

/// <summary>
/// The file list "files.txt": UTF-8, one "stored name|digest|size" entry per LF-separated line, further fields
/// ignored. Empty lines and lines with fewer than three fields are skipped; an unreadable size counts as 0.
/// </summary>
public static class FileList
{
    /// <summary>The lines of the list, empty ones included (the check counts them).</summary>
    public static string[] Lines(string text) => text.Split('\n');

    /// <summary>The entry of one line, or none for a line that is skipped.</summary>
    public static FileListEntry? ParseLine(string line, int index)
    {
        if (line.Length == 0) return null;
        var fields = line.Split('|');
        if (fields.Length < 3) return null;
        var size = double.TryParse(fields[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var kib) ? kib : 0;
        return new FileListEntry(index, fields[0], fields[1].Trim(), size);
    }

    public static List<FileListEntry> Parse(string text)
    {
        var lines = Lines(text);
        var entries = new List<FileListEntry>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (ParseLine(lines[i], i) is { } entry) entries.Add(entry);
        }
        return entries;
    }

    /// <summary>The list text for entries; what the content build publishes.</summary>
    public static string Format(IEnumerable<(string StoredName, string Digest, double SizeKiB)> entries) =>
        string.Concat(entries.Select(e => e.StoredName + "|" + e.Digest + "|" + e.SizeKiB.ToString("0.##", CultureInfo.InvariantCulture) + "\n"));
}
