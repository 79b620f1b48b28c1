/*
 * Writes the marker first and the body second; the cast rejects a value that is not a string.
 */
namespace Network.AMF3.Writers;

/// <summary>Marker 0x06 and the string body.</summary>
public sealed class AMF3StringWriter : IAMFWriter
{
    public static readonly AMF3StringWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        writer.WriteByte((byte)AMF3TypeCode.String);
        writer.WriteAMF3UTF((string)data);
    }
}
