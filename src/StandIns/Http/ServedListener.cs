using System.Net;
using System.Net.Sockets;

namespace StandIns.Http;

/// <summary>A TCP listener whose connections one accept loop serves, from <see cref="Start"/> until it is disposed.</summary>
internal sealed class ServedListener(IPAddress address, int port) : IAsyncDisposable
{
    private readonly TcpListener mListener = new(address, port);
    private readonly CancellationTokenSource mStop = new();
    private Task mAccepting = Task.CompletedTask;

    /// <summary>The address and port listened on (the port chosen by the system when 0 was asked for).</summary>
    public IPEndPoint EndPoint => (IPEndPoint)mListener.LocalEndpoint;

    public void Start(Func<TcpClient, CancellationToken, Task> serve)
    {
        mListener.Start();
        mAccepting = AcceptLoop.RunAsync(mListener, serve, mStop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        await mStop.CancelAsync().ConfigureAwait(false);
        mListener.Stop();
        await mAccepting.ConfigureAwait(false);
        mStop.Dispose();
    }
}
