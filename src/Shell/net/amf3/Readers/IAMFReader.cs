namespace Network.AMF3.Readers;

/// <summary>Decodes the value that follows one marker byte. Implementations are stateless singletons.</summary>
public interface IAMFReader
{
    object? ReadData(AMFReader reader);
}
