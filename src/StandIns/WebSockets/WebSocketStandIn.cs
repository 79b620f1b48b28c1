using System.Net;
using System.Net.Sockets;
using StandIns.Http;

namespace StandIns.WebSockets;

/// <summary>"websocket --port N": the websocket server of the scripts' own channel, a binary echo with control texts (<see cref="EchoSession"/>).</summary>
internal static class WebSocketStandIn
{
    private const string Usage = "websocket --port N [--listen ADDRESS]";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", StandInOptions.ListenOption);
        var listener = new TcpListener(options.ListenAddress(), options.Port("--port"));
        listener.Start();
        Console.WriteLine($"websocket: listening on port {((IPEndPoint)listener.LocalEndpoint).Port}");
        try
        {
            await AcceptLoop.RunAsync(listener, (client, token) => new EchoSession(client).RunAsync(token), stop);
        }
        finally
        {
            listener.Stop();
        }
    }
}
