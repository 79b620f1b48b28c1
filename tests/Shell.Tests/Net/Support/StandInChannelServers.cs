using Shell.Tests.Router.Support;

namespace Shell.Tests.Net.Support;

/// <summary>The UDP and websocket stand-ins as child processes on free ports, shared by the tests of one collection.</summary>
public sealed class StandInChannelServers : IDisposable
{
    private readonly StandInProcess mUdp = new("udp", "--port", "0");
    private readonly StandInProcess mWebSocket = new("websocket", "--port", "0");

    public int UdpPort => mUdp.Port;

    public int WebSocketPort => mWebSocket.Port;

    public void Dispose()
    {
        mUdp.Dispose();
        mWebSocket.Dispose();
    }
}
