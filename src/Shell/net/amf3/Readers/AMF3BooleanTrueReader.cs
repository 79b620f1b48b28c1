namespace Network.AMF3.Readers;

/// <summary>Marker true.</summary>
public sealed class AMF3BooleanTrueReader : IAMFReader
{
    public static readonly AMF3BooleanTrueReader Instance = new();

    public object? ReadData(AMFReader reader) => true;
}
