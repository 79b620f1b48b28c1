namespace Network;

/// <summary>One received chunk: the first <see cref="length"/> bytes of <see cref="buffer"/> are valid.</summary>
public sealed class SocketData
{
    public byte[] buffer;
    public bool isHeader;
    public int length;

    public SocketData(byte[] buffer, bool isHeader, int length)
    {
        this.buffer = buffer;
        this.isHeader = isHeader;
        this.length = length;
    }
}
