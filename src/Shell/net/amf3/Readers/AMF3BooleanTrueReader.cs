namespace Network.AMF3.Readers;

/// <summary>Marker true.</summary>
public sealed class AMF3BooleanTrueReader : IAMFReader
{
    public static readonly AMF3BooleanTrueReader Instance = new();

    // one shared box: a decoded message is full of flags
    private static readonly object mValue = true;

    public object? ReadData(AMFReader reader) => mValue;
}
