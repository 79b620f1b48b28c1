using Network.AMF3;

namespace Network;

/// <summary>One top-level AMF3 value per call, with fresh reference tables each time. Thread-safe (no shared state but the writer's caches).</summary>
public static class AMFCoder
{
    /// <summary>The first value of <paramref name="bytes"/>; bytes after it are ignored. Malformed input throws.</summary>
    public static object? Decode(byte[] bytes)
    {
        using var stream = new AMFInputStream(bytes);
        using var reader = new AMFReader(stream);
        return reader.ReadAMF3Data(reader.ReadByte());
    }

    public static byte[] Encode(object? data)
    {
        using var stream = new MemoryStream();
        using (var writer = new AMFWriter(stream)) writer.WriteAMF3Data(data);
        return stream.ToArray();
    }
}
