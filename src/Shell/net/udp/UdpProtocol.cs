namespace Network;

/// <summary>One datagram of the UDP channel. Received datagrams fill <see cref="Cmd"/> and <see cref="ResponseBytes"/> only.</summary>
public class UdpProtocol
{
    public int Cmd { get; set; }

    public long Time { get; set; }

    /// <summary>Text of an outgoing datagram, sent as ASCII.</summary>
    public string? Request { get; set; }

    public object? Response { get; set; }

    /// <summary>Body of a received datagram (everything after the command digits), in read mode.</summary>
    public ByteBuffer? ResponseBytes { get; set; }
}
