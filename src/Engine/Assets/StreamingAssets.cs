using Engine.Platform;

namespace Engine.Assets;

/// <summary>
/// The read-only files packaged beside the program (<see cref="AppFacts.StreamingAssetsPath"/>): channel
/// configuration, pictures, the first-run resource package. Any thread.
/// </summary>
public sealed class StreamingAssets(string folder)
{
    public StreamingAssets(AppFacts facts) : this(facts.StreamingAssetsPath) { }

    public string Folder { get; } = folder;

    public bool Exists(string relativePath) => SafePath.TryCombine(Folder, relativePath, out var full, out _) && File.Exists(full);

    /// <summary>A read-only, seekable stream over the packaged file; a name outside the folder is refused.</summary>
    public Stream Open(string relativePath)
    {
        if (!SafePath.TryCombine(Folder, relativePath, out var full, out var reason))
            throw new ArgumentException($"Packaged file '{relativePath}' refused: {reason}.", nameof(relativePath));
        return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
    }

    public byte[] ReadAllBytes(string relativePath)
    {
        using var stream = Open(relativePath);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
