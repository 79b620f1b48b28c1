namespace Network.AMF3.Writers;

/// <summary>Marker 0x03 for true, 0x02 for false.</summary>
public sealed class AMF3BooleanWriter : IAMFWriter
{
    public static readonly AMF3BooleanWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        writer.WriteByte((bool)data ? (byte)AMF3TypeCode.BooleanTrue : (byte)AMF3TypeCode.BooleanFalse);
    }
}
