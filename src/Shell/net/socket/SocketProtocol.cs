namespace Network;

/// <summary>
/// One request, reply or socket event. Received frames have status 5 (<see cref="EReplyStatus.Received"/>);
/// for failure events <see cref="Sn"/> carries the error code.
/// </summary>
public class SocketProtocol
{
    public int Status { get; set; }

    public int Sn { get; set; }

    public int Dest { get; set; }

    public int Cmd { get; set; }

    /// <summary>Milliseconds; server time on replies, 0 or less when absent.</summary>
    public long Time { get; set; }

    /// <summary>Encoded body of an outgoing request.</summary>
    public byte[]? Request { get; set; }

    /// <summary>Decoded body of a reply, usually an <see cref="ASObject"/>.</summary>
    public object? Response { get; set; }

    /// <summary>Raw body of a reply that is not AMF3, in read mode.</summary>
    public ByteBuffer? ResponseBytes { get; set; }

    /// <summary>
    /// On a request: its sender waits for the reply of the same <see cref="Sn"/>, <see cref="Dest"/> and
    /// <see cref="Cmd"/>. On a received frame or a frame failure: it is that reply, delivered ahead of server pushes.
    /// </summary>
    public bool AwaitsReply { get; set; }

    // What receiving and decoding the record allocated, counted against the receive queue's budget.
    internal int QueuedBytes { get; set; }
}
