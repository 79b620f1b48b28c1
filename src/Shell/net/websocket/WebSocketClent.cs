using Network;
using Shell.Util;

namespace Shell.Net;

/// <summary>
/// The websocket connection of the scripts' own channel. Its events reach the listener as
/// <see cref="Protocal"/> codes: opened 101, binary message 104 with the bytes, closed 103 (by either side or
/// lost), could not open 105. Text messages are only logged.
/// </summary>
/// <remarks>
/// <see cref="Connect"/>, <see cref="Send"/> and <see cref="Close"/> run on the main thread; the listener is called
/// on the platform's threads. A connection replaced by a new <see cref="Connect"/> is dropped without events.
/// </remarks>
public sealed class WebSocketClent
{
    /// <summary>Largest message taken; a longer one closes the connection with status 1009.</summary>
    public const int MaxMessageSize = 16 * 1024 * 1024;

    private const int LoggedBytes = 64;

    private string? address;
    private WebSocketConnection? socket;
    private readonly Action<int, byte[]?> listener;

    /// <param name="listener">Called with (code, bytes) on the platform's threads; bytes only for 104.</param>
    public WebSocketClent(Action<int, byte[]?> listener) => this.listener = listener;

    /// <summary>True: every step is logged.</summary>
    public bool logMessage = true;

    /// <summary>
    /// Opens "<paramref name="host"/>:<paramref name="port"/>" in the background; the host carries the scheme
    /// ("ws://" or "wss://"). A connection already open or opening is dropped first.
    /// </summary>
    public void Connect(string host, int port)
    {
        socket?.Abandon();
        socket = null;
        address = host + ":" + port;
        Log("Connecting...");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
        {
            OnError("\"" + address + "\" is not a ws:// or wss:// address");
            return;
        }
        socket = new WebSocketConnection(this);
        socket.Start(uri);
    }

    /// <summary>Sends the buffer's bytes as one binary message when open; otherwise logs "Socket is disconnect.".</summary>
    public void Send(ByteBuffer buffer)
    {
        var bytes = buffer.ToBytes();
        if (socket is { IsOpen: true } open && open.TrySend(bytes))
        {
            Log(string.Format("Send Bytes ({1}): {0}", Hex(bytes), bytes.Length));
            return;
        }
        Logger.Log("Socket is disconnect.");
    }

    /// <summary>Starts the closing handshake (messages sent before go out first) and forgets the connection.</summary>
    public void Close()
    {
        socket?.Close();
        socket = null;
    }

    public bool IsConnected() => socket is { IsOpen: true };

    public void OnRemove() => Close();

    internal void OnOpen()
    {
        Log(string.Format("Connected: {0}", address));
        listener(Protocal.Connected, null);
    }

    internal void OnBinary(byte[] data)
    {
        Log("Socket_OnMessage");
        Log(string.Format("Receive Bytes ({1}): {0}", Hex(data), data.Length));
        listener(Protocal.Message, data);
    }

    internal void OnText(string text)
    {
        Log("Socket_OnMessage");
        Log(string.Format("Receive: {0}", text));
    }

    internal void OnClosed(int statusCode, string reason)
    {
        Log(string.Format("Closed: StatusCode: {0}, Reason: {1}", statusCode, reason));
        listener(Protocal.Disconnected, null);
    }

    internal void OnError(string message)
    {
        Log(string.Format("Error: {0}", message));
        listener(Protocal.ConnectFailed, null);
    }

    internal void Log(string line)
    {
        if (logMessage) Logger.Log(line);
    }

    // The first bytes in hex: a message can be megabytes long.
    private static string Hex(byte[] data) =>
        Convert.ToHexString(data, 0, Math.Min(data.Length, LoggedBytes)) + (data.Length > LoggedBytes ? "..." : "");
}
