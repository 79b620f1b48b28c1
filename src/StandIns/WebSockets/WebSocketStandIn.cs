using System.Net;
using System.Net.Sockets;
using StandIns.Http;

namespace StandIns.WebSockets;

/// <summary>
/// "websocket --port N": the websocket server of the scripts' own channel: the chat room's world channel for players
/// holding a ticket of the game server (signed with the deployment's "ChatSecret"), and a binary echo with control
/// texts for everything else (<see cref="WebSocketSession"/>).
/// </summary>
internal static class WebSocketStandIn
{
    private const string Usage = "websocket --port N [--listen ADDRESS]";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", StandInOptions.ListenOption);
        var listener = new TcpListener(options.ListenAddress(), options.Port("--port"));
        var room = new Chat.ChatRoom(Shell.Core.DeploymentSettings.Current.Get(Chat.ChatTicket.SecretSetting));
        listener.Start();
        Console.WriteLine($"websocket: listening on port {((IPEndPoint)listener.LocalEndpoint).Port}");
        try
        {
            await AcceptLoop.RunAsync(listener, (client, token) => new WebSocketSession(client, room).RunAsync(token), stop);
        }
        finally
        {
            listener.Stop();
        }
    }
}
