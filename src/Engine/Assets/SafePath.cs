namespace Engine.Assets;

/// <summary>
/// Joins a folder and a relative name that came from outside (a package entry, a listed file) so that the result
/// stays inside the folder. Absolute names, "..", drive letters, device names and control characters are refused.
/// </summary>
public static class SafePath
{
    private static readonly HashSet<string> mDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Why <paramref name="relative"/> may not be used under a folder, or none when it may.</summary>
    public static string? Refusal(string relative)
    {
        if (relative.Length == 0) return "the name is empty";
        var name = relative.Replace('\\', '/');
        if (name[0] == '/' || Path.IsPathRooted(relative)) return "the name is an absolute path";
        if (name.Any(c => c < 0x20)) return "the name holds control characters";
        foreach (var segment in name.Split('/'))
        {
            if (segment == "..") return "the name climbs out of its folder with '..'";
            if (segment.Contains(':')) return "the name holds a drive or stream separator ':'";
            var stem = segment.Split('.')[0].TrimEnd(' ');
            if (mDeviceNames.Contains(stem)) return $"the name holds the device name '{stem}'";
        }
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/>; false, with the reason, when
    /// the name is refused or would land outside the folder.
    /// </summary>
    public static bool TryCombine(string folder, string relative, out string fullPath, out string reason)
    {
        fullPath = "";
        reason = Refusal(relative) ?? "";
        if (reason.Length > 0) return false;
        var root = Path.GetFullPath(folder);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            reason = "the name lands outside its folder";
            return false;
        }
        fullPath = full;
        return true;
    }
}
