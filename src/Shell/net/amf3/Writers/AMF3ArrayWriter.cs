namespace Network.AMF3.Writers;

/// <summary>Marker 0x09 and the dense array body of a list; any other value fails.</summary>
public sealed class AMF3ArrayWriter : IAMFWriter
{
    public static readonly AMF3ArrayWriter Instance = new();

    public void WriteData(AMFWriter writer, object data)
    {
        if (data is not System.Collections.IList list) throw new NotSupportedException($"AMF3 cannot encode a value of type {data.GetType()}.");
        writer.WriteByte((byte)AMF3TypeCode.Array);
        writer.WriteAMF3Array(list);
    }
}
