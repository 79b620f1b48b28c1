namespace Network.AMF3.Readers;

/// <summary>Marker integer: a sign-extended 29-bit integer.</summary>
public sealed class AMF3IntegerReader : IAMFReader
{
    public static readonly AMF3IntegerReader Instance = new();

    public object? ReadData(AMFReader reader) => reader.ReadAMF3IntegerData();
}
