/*
 * Leaves the whole string body after the marker to AMFReader.ReadAMF3String.
 */
namespace Network.AMF3.Readers;

/// <summary>Marker string.</summary>
public sealed class AMF3StringReader : IAMFReader
{
    public static readonly AMF3StringReader Instance = new();

    public object? ReadData(AMFReader reader) => reader.ReadAMF3String();
}
