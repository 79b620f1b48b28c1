namespace Engine.Assets;

/// <summary>
/// The bundle file layout (all integers little-endian):
/// magic "GBDL", format version (u16), reserved (u16), entry count (u32), then one index record per entry:
/// kind (u8), path length (u16) and UTF-8 path, payload offset from the file start (u64), payload length (u64);
/// the payloads follow the index. The path is the asset's path inside the content folder, with "/" separators.
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "GBDL"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 12;
    public const int MaxPathBytes = 1024;
}

/// <summary>One entry of a bundle index.</summary>
/// <remarks>A load by name means an entry by its name, file name, path or path without extension.</remarks>
public sealed record BundleEntry(AssetKind Kind, string Path, long Offset, long Length)
{
    /// <summary>File name with extension ("Alert.prefab").</summary>
    public string FileName => System.IO.Path.GetFileName(Path);

    /// <summary>File name without its last extension ("Alert"; "Main.lua" for "Main.lua.bytes").</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>The path without its last extension ("Modules/Download/DownloadModule").</summary>
    public string PathWithoutExtension => Path[..^System.IO.Path.GetExtension(Path).Length];
}
