using System.Net.WebSockets;
using System.Threading.Channels;

namespace Shell.Net;

/// <summary>
/// One websocket connection of a <see cref="WebSocketClent"/>: opens, sends queued binary messages one at a time,
/// receives until closed and reports each step to its owner, on the platform's threads. Every connection that
/// opens reports exactly one close; one that never opens reports one failure, or a close when closed first.
/// </summary>
internal sealed class WebSocketConnection
{
    private const int NormalClosure = (int)WebSocketCloseStatus.NormalClosure;
    // RFC 6455: the connection ended without a closing handshake
    private const int AbnormalClosure = 1006;
    private const int ChunkSize = 8192;
    private static readonly TimeSpan mCloseWait = TimeSpan.FromSeconds(5);

    private readonly WebSocketClent mOwner;
    private readonly ClientWebSocket mSocket = new();
    private readonly CancellationTokenSource mStop = new();
    private readonly Channel<byte[]> mOutgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private volatile bool mSilenced;
    private volatile bool mClosing;
    private WebSocketCloseStatus mCloseStatus = WebSocketCloseStatus.NormalClosure;
    private string mCloseReason = "";

    public WebSocketConnection(WebSocketClent owner) => mOwner = owner;

    public bool IsOpen => !mClosing && mSocket.State == WebSocketState.Open;

    public void Start(Uri uri) => _ = RunAsync(uri);

    /// <summary>Queues one binary message; false once closing.</summary>
    public bool TrySend(byte[] bytes) => !mClosing && mOutgoing.Writer.TryWrite(bytes);

    /// <summary>Sends the closing handshake after the queued messages; a connection still opening is given up.</summary>
    public void Close()
    {
        mClosing = true;
        mOutgoing.Writer.TryComplete();
        if (mSocket.State is WebSocketState.None or WebSocketState.Connecting) mStop.Cancel();
    }

    /// <summary>Drops the connection without reporting anything more.</summary>
    public void Abandon()
    {
        mSilenced = true;
        mClosing = true;
        mOutgoing.Writer.TryComplete();
        mStop.Cancel();
    }

    private async Task RunAsync(Uri uri)
    {
        try
        {
            await mSocket.ConnectAsync(uri, mStop.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            mSocket.Dispose();
            if (mSilenced) return;
            if (mClosing) mOwner.OnClosed(NormalClosure, "closed before it opened");
            else mOwner.OnError(Message(e));
            return;
        }
        if (!mSilenced) mOwner.OnOpen();
        var sending = SendLoopAsync();
        var (status, reason) = await ReceiveLoopAsync().ConfigureAwait(false);
        mOutgoing.Writer.TryComplete();
        await sending.ConfigureAwait(false);
        // the token source stays: Close or Abandon may still cancel it from the main thread
        mSocket.Dispose();
        if (!mSilenced) mOwner.OnClosed(status, reason);
    }

    // Sends in queue order; when the queue is completed (closing by either side) it sends the close frame.
    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var bytes in mOutgoing.Reader.ReadAllAsync(mStop.Token).ConfigureAwait(false))
                await mSocket.SendAsync(bytes, WebSocketMessageType.Binary, true, mStop.Token).ConfigureAwait(false);
            if (mSocket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await mSocket.CloseOutputAsync(mCloseStatus, mCloseReason, mStop.Token).ConfigureAwait(false);
                // a server that never answers the close must not keep the connection forever
                mStop.CancelAfter(mCloseWait);
            }
        }
        catch (Exception e)
        {
            // a lost connection: the receive loop sees it too and reports the close
            if (!mSilenced && e is not OperationCanceledException) mOwner.Log(string.Format("Error: {0}", Message(e)));
            mSocket.Abort();
        }
    }

    private async Task<(int Status, string Reason)> ReceiveLoopAsync()
    {
        var chunk = new byte[ChunkSize];
        using var message = new MemoryStream();
        var skipping = false;
        while (true)
        {
            ValueWebSocketReceiveResult result;
            try
            {
                result = await mSocket.ReceiveAsync(chunk.AsMemory(), mStop.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                return (AbnormalClosure, Message(e));
            }
            if (result.MessageType == WebSocketMessageType.Close)
            {
                mClosing = true;
                mOutgoing.Writer.TryComplete();
                return ((int?)mSocket.CloseStatus ?? (int)WebSocketCloseStatus.Empty, mSocket.CloseStatusDescription ?? "");
            }
            if (!skipping && message.Length + result.Count > WebSocketClent.MaxMessageSize)
            {
                // too long to hold: close with 1009 and wait for the server's answer, dropping what still comes
                skipping = true;
                message.SetLength(0);
                mCloseStatus = WebSocketCloseStatus.MessageTooBig;
                mCloseReason = "message longer than " + WebSocketClent.MaxMessageSize + " bytes";
                mOwner.Log(string.Format("Error: {0}", mCloseReason));
                Close();
            }
            if (skipping) continue;
            message.Write(chunk, 0, result.Count);
            if (!result.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            if (mSilenced) continue;
            if (result.MessageType == WebSocketMessageType.Binary) mOwner.OnBinary(bytes);
            else mOwner.OnText(System.Text.Encoding.UTF8.GetString(bytes));
        }
    }

    private static string Message(Exception e) => e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message;
}
