namespace Network.AMF3.Readers;

/// <summary>Markers undefined and null: the absent value.</summary>
public sealed class AMF3NullReader : IAMFReader
{
    public static readonly AMF3NullReader Instance = new();

    public object? ReadData(AMFReader reader) => null;
}
