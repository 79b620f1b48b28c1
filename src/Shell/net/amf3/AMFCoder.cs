using Network.AMF3;

namespace Network;

/// <summary>One top-level AMF3 value per call, with fresh reference tables each time. Thread-safe (no shared state but the writer's caches and one reused writer per thread).</summary>
public static class AMFCoder
{
    /// <summary>The first value of <paramref name="bytes"/>; bytes after it are ignored. Malformed input throws.</summary>
    public static object? Decode(byte[] bytes)
    {
        using var stream = new AMFInputStream(bytes);
        using var reader = new AMFReader(stream);
        return reader.ReadAMF3Data(reader.ReadByte());
    }

    /// <summary>The AMF3 bytes of <paramref name="data"/>, in a new array of exactly their length.</summary>
    public static byte[] Encode(object? data)
    {
        // one writer and buffer per thread, reused: a message allocates little more than its result array
        var writer = mWriter ??= new AMFWriter(new AMFOutputStream());
        var output = (AMFOutputStream)writer.BaseStream;
        writer.Reset();
        output.Clear();
        try
        {
            writer.WriteAMF3Data(data);
            return output.ToArray();
        }
        finally
        {
            writer.Reset(); // the tables must not keep the message's objects alive
            if (output.Bytes.Length > MaxKeptBuffer) mWriter = null; // a rare large message does not stay in memory
        }
    }

    private const int MaxKeptBuffer = 256 * 1024;

    [ThreadStatic]
    private static AMFWriter? mWriter;
}
