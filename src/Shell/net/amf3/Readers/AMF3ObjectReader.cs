namespace Network.AMF3.Readers;

/// <summary>Marker object: an untyped <see cref="ASObject"/>.</summary>
public sealed class AMF3ObjectReader : IAMFReader
{
    public static readonly AMF3ObjectReader Instance = new();

    public object? ReadData(AMFReader reader) => reader.ReadAMF3Object();
}
