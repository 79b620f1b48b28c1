/*
 * Gathers assets in memory and lays them out as one bundle: a header, an index with one record per
 * entry, then the payloads in the same order. Add checks and stores entries, Write emits them, and
 * ToArray and WriteFile call Write with a memory or file stream. Because the index comes first and
 * holds payload offsets, Write works out its size before emitting anything and so needs no
 * seeking.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>Collects entries and writes one bundle file; used by the content build and by tests.</summary>
public sealed class BundleWriter
{
    private readonly List<(AssetKind Kind, string Path, byte[] Payload)> mEntries = new();

    public int Count => mEntries.Count;

    /// <summary>
    /// Adds an entry. Paths use "/" and are unique; two entries of one kind may not share a name, since loads
    /// ask by name.
    /// </summary>
    public void Add(AssetKind kind, string path, byte[] payload)
    {
        // Done before the checks, so "ui\a.png" and "ui/a.png" count as the same path.
        path = path.Replace('\\', '/');
        if (path.Length == 0 || Encoding.UTF8.GetByteCount(path) > BundleFormat.MaxPathBytes)
            throw new ArgumentException($"Bundle entry path '{path}' is empty or too long.", nameof(path));
        var name = Path.GetFileNameWithoutExtension(path);
        foreach (var e in mEntries)
        {
            if (e.Path == path) throw new ArgumentException($"Bundle entry '{path}' is added twice.", nameof(path));
            // The name drops folder and extension: "ui/a.png" and "fx/a.jpg" clash when their
            // kinds match, but not when they differ.
            if (e.Kind == kind && Path.GetFileNameWithoutExtension(e.Path) == name)
                throw new ArgumentException($"Bundle entries '{e.Path}' and '{path}' are both {kind} assets named '{name}'.", nameof(path));
        }
        mEntries.Add((kind, path, payload));
    }

    public void Write(Stream output)
    {
        var paths = mEntries.Select(e => Encoding.UTF8.GetBytes(e.Path)).ToArray();
        // Must equal what the loop below writes per entry: kind, path length, path, payload
        // offset, payload length. A 5-byte path takes 1 + 2 + 5 + 8 + 8 = 24 bytes.
        long indexSize = paths.Sum(p => 1 + 2 + p.Length + 8 + 8);
        // Offsets count from the start of the bundle, so the first payload begins right after the
        // index.
        var offset = BundleFormat.HeaderSize + indexSize;

        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)mEntries.Count);
        output.Write(header);

        Span<byte> number = stackalloc byte[8];
        for (var i = 0; i < mEntries.Count; i++)
        {
            output.WriteByte((byte)mEntries[i].Kind);
            BinaryPrimitives.WriteUInt16LittleEndian(number, (ushort)paths[i].Length);
            output.Write(number[..2]);
            output.Write(paths[i]);
            BinaryPrimitives.WriteInt64LittleEndian(number, offset);
            output.Write(number);
            BinaryPrimitives.WriteInt64LittleEndian(number, mEntries[i].Payload.Length);
            output.Write(number);
            offset += mEntries[i].Payload.Length;
        }
        foreach (var e in mEntries) output.Write(e.Payload);
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        Write(ms);
        return ms.ToArray();
    }

    public void WriteFile(string path)
    {
        // The full path gives a bare file name a folder too; without it the folder would be an
        // empty string, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        Write(file);
    }
}
