/*
 * Hands the bytes after the marker to AMFReader.ReadDouble and boxes the result.
 */
namespace Network.AMF3.Readers;

/// <summary>Marker number: a big-endian double.</summary>
public sealed class AMF3NumberReader : IAMFReader
{
    public static readonly AMF3NumberReader Instance = new();

    public object? ReadData(AMFReader reader) => reader.ReadDouble();
}
