namespace Network.AMF3.Writers;

/// <summary>Marker 0x0A and the object body of a dictionary.</summary>
public sealed class AMF3ObjectWriter : IAMFWriter
{
    public static readonly AMF3ObjectWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        writer.WriteByte((byte)AMF3TypeCode.Object);
        writer.WriteAMF3Object(data);
    }
}
