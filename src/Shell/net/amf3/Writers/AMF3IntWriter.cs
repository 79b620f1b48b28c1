namespace Network.AMF3.Writers;

/// <summary>Integers of 8, 16 and 32 bits as int32 (an unsigned value above the int32 range fails).</summary>
public sealed class AMF3IntWriter : IAMFWriter
{
    public static readonly AMF3IntWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        writer.WriteAMF3Int(Convert.ToInt32(data, System.Globalization.CultureInfo.InvariantCulture));
    }
}
