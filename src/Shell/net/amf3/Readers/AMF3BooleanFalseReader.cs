namespace Network.AMF3.Readers;

/// <summary>Marker false.</summary>
public sealed class AMF3BooleanFalseReader : IAMFReader
{
    public static readonly AMF3BooleanFalseReader Instance = new();

    public object? ReadData(AMFReader reader) => false;
}
