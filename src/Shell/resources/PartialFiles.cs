using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// Files written beside their target and moved into place when complete (".part" of the unpack, ".download" of a
/// download). A crash leaves them behind; whoever writes that kind sweeps them before it starts again.
/// </summary>
public static class PartialFiles
{
    /// <summary>Deletes every file under <paramref name="folder"/> whose name ends with <paramref name="suffix"/>; a missing folder has none.</summary>
    public static int Sweep(string folder, string suffix)
    {
        if (!Directory.Exists(folder)) return 0;
        var swept = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + suffix, SearchOption.AllDirectories))
        {
            try
            {
                File.Delete(file);
                swept++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Log("Leftover '" + file + "' could not be deleted: " + e.Message);
            }
        }
        if (swept > 0) Logger.Log("Swept " + swept + " leftover " + suffix + " file(s) under " + folder);
        return swept;
    }
}
