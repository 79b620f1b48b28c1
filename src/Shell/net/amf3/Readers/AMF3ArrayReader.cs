namespace Network.AMF3.Readers;

/// <summary>Marker array: an object array, or a dictionary when it has an associative part.</summary>
public sealed class AMF3ArrayReader : IAMFReader
{
    public static readonly AMF3ArrayReader Instance = new();

    public object? ReadData(AMFReader reader) => reader.ReadAMF3Array();
}
