using System.Threading.Channels;

namespace StandIns.Chat;

/// <summary>
/// One connection in the chat room: the frames the room has for it wait in a bounded queue that its connection
/// sends from; a client that lets the queue fill is dropped rather than holding the room up.
/// </summary>
public sealed class ChatMember
{
    public const int QueueLength = 256;

    private readonly Channel<byte[]> mOutgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(QueueLength) { SingleReader = true });

    /// <summary>The ticket the member joined with; none before a join was admitted.</summary>
    public ChatTicket? Ticket { get; internal set; }

    /// <summary>Whether the room dropped the member for falling behind.</summary>
    public bool WasDropped { get; private set; }

    /// <summary>The frames to send, in order; completed when the member was dropped or left.</summary>
    public ChannelReader<byte[]> Outgoing => mOutgoing.Reader;

    /// <summary>Queues a frame; false when the queue is full or closed.</summary>
    internal bool Post(byte[] frame) => mOutgoing.Writer.TryWrite(frame);

    internal void Close() => mOutgoing.Writer.TryComplete();

    internal void Drop()
    {
        WasDropped = true;
        Close();
    }
}
