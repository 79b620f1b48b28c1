namespace Network.AMF3.Writers;

/// <summary>Writes the marker and body of one value. Implementations are stateless singletons.</summary>
public interface IAMFWriter
{
    void WriteData(AMFWriter writer, object data);
}
