namespace Network.AMF3.Writers;

/// <summary>64-bit integers and every floating type: marker 0x05 and a big-endian double.</summary>
public sealed class AMF3DoubleWriter : IAMFWriter
{
    public static readonly AMF3DoubleWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        writer.WriteByte((byte)AMF3TypeCode.Number);
        writer.WriteDouble(Convert.ToDouble(data, System.Globalization.CultureInfo.InvariantCulture));
    }
}
