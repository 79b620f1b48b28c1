namespace Shell.Script;

/// <summary>Where the script host reads Lua files from (a folder now; the script bundles later). Main thread only.</summary>
public interface ILuaFileSource
{
    /// <summary>
    /// The bytes of the script <paramref name="fileName"/>, a path relative to the script root with "/" separators,
    /// with or without ".lua" ("Main.lua", "Main" and "ui/panel" all work); none when there is no such script.
    /// </summary>
    byte[]? ReadFile(string fileName);
}
