using System.Net.Sockets;

namespace StandIns.Http;

/// <summary>The accept loop shared by the HTTP stand-ins: each connection is served on the pool until the stop.</summary>
internal static class AcceptLoop
{
    public static async Task RunAsync(TcpListener listener, Func<TcpClient, CancellationToken, Task> serve, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => serve(client, stop), CancellationToken.None);
        }
    }
}
