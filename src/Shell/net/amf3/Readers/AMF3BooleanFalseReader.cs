namespace Network.AMF3.Readers;

/// <summary>Marker false.</summary>
public sealed class AMF3BooleanFalseReader : IAMFReader
{
    public static readonly AMF3BooleanFalseReader Instance = new();

    // one shared box: a decoded message is full of flags
    private static readonly object mValue = false;

    public object? ReadData(AMFReader reader) => mValue;
}
