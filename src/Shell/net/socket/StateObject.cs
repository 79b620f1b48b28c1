using System.Net.Sockets;

namespace Network;

/// <summary>The state of one receive loop: its socket and the buffer every chunk lands in.</summary>
public sealed class StateObject
{
    public const int BufferSize = 5120;

    public Socket workSocket;
    public byte[] buffer = new byte[BufferSize];

    public StateObject(Socket workSocket) => this.workSocket = workSocket;
}
