/*
 * Writes a boxed char under the string marker, so the receiver gets a string and not a char.
 */
namespace Network.AMF3.Writers;

/// <summary>A character as a one-character string.</summary>
public sealed class AMF3CharWriter : IAMFWriter
{
    public static readonly AMF3CharWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        writer.WriteByte((byte)AMF3TypeCode.String);
        writer.WriteAMF3UTF(((char)data).ToString());
    }
}
