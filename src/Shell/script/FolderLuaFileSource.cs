namespace Shell.Script;

/// <summary>Reads scripts from a folder on disk. Names that would leave the folder are treated as missing.</summary>
public sealed class FolderLuaFileSource(string root) : ILuaFileSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public byte[]? ReadFile(string fileName)
    {
        var path = PathOf(fileName);
        return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>The file that holds <paramref name="fileName"/>, or none when the name points outside the folder.</summary>
    public string? PathOf(string fileName)
    {
        var name = fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
        if (name.Length == 0 || Path.IsPathRooted(name)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, name + ".lua"));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
