using System.Globalization;
using System.Text;
using Shell.Util;

namespace Shell.Resources.Signing;

/// <summary>
/// The newest signing time accepted for each published path, kept as "signatures.txt" in the persistent data
/// folder, so a copy signed earlier than one already accepted (a replayed channel file or list) is refused.
/// Written only after a signature was accepted.
/// </summary>
public sealed class SignatureRecord(string dataFolder)
{
    public const string FileName = "signatures.txt";

    private string FilePath => Path.Combine(dataFolder, FileName);

    /// <summary>The newest signing time accepted for <paramref name="publishedPath"/>; 0 when none was.</summary>
    public long Newest(string publishedPath) =>
        Read().TryGetValue(publishedPath, out var text) && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var issued) ? issued : 0;

    /// <summary>Keeps <paramref name="issued"/> for the path when it is newer than the one kept; a write failure is logged.</summary>
    public void Accept(string publishedPath, long issued)
    {
        var record = Read();
        if (record.TryGetValue(publishedPath, out var kept) && long.TryParse(kept, NumberStyles.None, CultureInfo.InvariantCulture, out var newest) && newest >= issued) return;
        record[publishedPath] = issued.ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var temp = FilePath + ".tmp";
            File.WriteAllBytes(temp, Encoding.UTF8.GetBytes(BundleRecord.Format(record.OrderBy(p => p.Key, StringComparer.Ordinal))));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("The signature record " + FilePath + " could not be written: " + e.Message);
        }
    }

    private Dictionary<string, string> Read()
    {
        try
        {
            return File.Exists(FilePath) ? BundleRecord.Parse(File.ReadAllBytes(FilePath)) : new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("The signature record " + FilePath + " could not be read: " + e.Message);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
