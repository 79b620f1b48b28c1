using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// An open bundle file: its index is read at open, payloads on each load. Loaded objects are cached weakly, so a
/// second load of a live asset returns the same object and an unreferenced one can be freed. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private readonly FileStream mFile;
    private readonly List<BundleEntry> mEntries;
    private readonly Dictionary<int, WeakReference<Asset>> mLoaded = new();
    private readonly Action<string> mErrorLog;
    private bool mClosed;

    private AssetBundle(string path, FileStream file, List<BundleEntry> entries, Action<string> errorLog)
    {
        FilePath = path;
        mErrorLog = errorLog;
        mFile = file;
        mEntries = entries;
        AssetMemory.Track(this);
    }

    public string FilePath { get; }

    public IReadOnlyList<BundleEntry> Entries => mEntries;

    public bool IsClosed => mClosed;

    /// <summary>
    /// Opens a bundle file; a missing, unreadable or malformed file gives none and an error line to
    /// <paramref name="errorLog"/> (the current world's error log when not given), as do later failed loads.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, Action<string>? errorLog = null)
    {
        errorLog ??= AssetLog.Error;
        FileStream? file = null;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            return new AssetBundle(path, file, ReadIndex(file, path), errorLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            errorLog($"Asset bundle '{path}' could not be opened: {e.Message}");
            return null;
        }
    }

    private static List<BundleEntry> ReadIndex(FileStream file, string path)
    {
        var reader = new BinaryReader(file, Encoding.UTF8, leaveOpen: true);
        var header = reader.ReadBytes(BundleFormat.HeaderSize);
        if (header.Length < BundleFormat.HeaderSize || !header.AsSpan(0, 4).SequenceEqual(BundleFormat.Magic))
            throw new InvalidDataException("not a bundle file");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(4));
        if (version != BundleFormat.Version) throw new InvalidDataException($"bundle format version {version} is not supported");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(8));
        // each index record takes at least 19 bytes; a count beyond that cannot be real
        if (count > (file.Length - BundleFormat.HeaderSize) / 19) throw new InvalidDataException($"entry count {count} exceeds the file");
        var entries = new List<BundleEntry>((int)count);
        for (var i = 0; i < count; i++)
        {
            var kind = (AssetKind)reader.ReadByte();
            if (!Enum.IsDefined(kind)) throw new InvalidDataException($"entry {i} has unknown kind {(byte)kind}");
            var pathLength = reader.ReadUInt16();
            if (pathLength is 0 or > BundleFormat.MaxPathBytes) throw new InvalidDataException($"entry {i} has a bad path length");
            var entryPath = Encoding.UTF8.GetString(reader.ReadBytes(pathLength));
            var offset = reader.ReadInt64();
            var length = reader.ReadInt64();
            if (offset < BundleFormat.HeaderSize || length < 0 || length > int.MaxValue || offset > file.Length - length)
                throw new InvalidDataException($"entry '{entryPath}' lies outside the file");
            entries.Add(new BundleEntry(kind, entryPath, offset, length));
        }
        return entries;
    }

    public bool Contains(string name) => mEntries.Exists(e => e.Answers(name));

    public string[] GetAllAssetNames() => mEntries.Select(e => e.Path).ToArray();

    public T? LoadAsset<T>(string name) where T : Asset => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset named <paramref name="name"/> whose class is <paramref name="type"/> or derives from it; none
    /// when the bundle has no such entry, is closed, or the entry does not decode (logged).
    /// </summary>
    public Asset? LoadAsset(string name, Type type)
    {
        if (mClosed)
        {
            mErrorLog($"Asset '{name}' asked of closed bundle '{FilePath}'.");
            return null;
        }
        if (type == typeof(Sprite)) return LoadSprite(name);
        for (var i = 0; i < mEntries.Count; i++)
        {
            var entry = mEntries[i];
            if (!entry.Answers(name) || !type.IsAssignableFrom(AssetDecoding.ClassOf(entry.Kind))) continue;
            return Load(i);
        }
        return null;
    }

    private Sprite? LoadSprite(string name)
    {
        for (var i = 0; i < mEntries.Count; i++)
        {
            if (mEntries[i].Kind == AssetKind.SpriteAtlas && Load(i) is SpriteAtlas atlas && atlas.GetSprite(name) is { } sprite) return sprite;
        }
        var texture = LoadAsset<Texture2D>(name);
        return texture is null ? null : Sprite.Whole(texture);
    }

    private Asset? Load(int index)
    {
        if (mLoaded.TryGetValue(index, out var weak) && weak.TryGetTarget(out var cached) && !cached.IsDestroyed) return cached;
        var entry = mEntries[index];
        try
        {
            var payload = new byte[entry.Length];
            mFile.Position = entry.Offset;
            mFile.ReadExactly(payload);
            var asset = AssetDecoding.Decode(entry, payload, FilePath);
            mLoaded[index] = new WeakReference<Asset>(asset);
            return asset;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or Templates.TemplateException or System.Text.Json.JsonException or EndOfStreamException)
        {
            mErrorLog($"Asset '{entry.Path}' of bundle '{FilePath}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Closes the file; with <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (mClosed) return;
        mClosed = true;
        mFile.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var weak in mLoaded.Values)
            {
                if (weak.TryGetTarget(out var asset)) asset.Destroy();
            }
        }
        mLoaded.Clear();
        AssetMemory.Untrack(this);
    }

    /// <summary>Drops cache slots whose objects were collected; returns how many.</summary>
    internal int PruneCollected()
    {
        var dead = mLoaded.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList();
        foreach (var key in dead) mLoaded.Remove(key);
        return dead.Count;
    }

    public override string ToString() => $"AssetBundle {FilePath}";
}
