using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StandIns.Udp;

/// <summary>
/// "udp --port N": the UDP server of the scripts' datagram channel. Requests are text; every answer goes to the
/// sender. A request led by four decimal digits (the command number) is echoed unchanged; "raw:HEX" is answered
/// with exactly those bytes (any datagram the client must cope with: short, oversized, not numbered);
/// "other:HEX" sends those bytes from a second port, a sender that is not the server; "who:DDDD" is answered with
/// the command DDDD and the sender's address as text ("127.0.0.1:PORT"). Anything else is refused with a line on
/// standard error.
/// </summary>
internal static class UdpStandIn
{
    private const string Usage = "udp --port N [--listen ADDRESS]";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", StandInOptions.ListenOption);
        var address = options.ListenAddress();
        using var server = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        using var other = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(address, options.Port("--port")));
        other.Bind(new IPEndPoint(address, 0));
        Console.WriteLine($"udp: listening on port {((IPEndPoint)server.LocalEndPoint!).Port}");
        var buffer = new byte[65536];
        while (!stop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await server.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SocketException e)
            {
                // an earlier answer that could not be delivered; the next request is unaffected
                Console.Error.WriteLine("udp: receive failed: " + e.SocketErrorCode);
                continue;
            }
            var request = buffer.AsSpan(0, received.ReceivedBytes).ToArray();
            try
            {
                Answer(server, other, request, received.RemoteEndPoint);
            }
            catch (Exception e) when (e is FormatException or SocketException)
            {
                Console.Error.WriteLine($"udp: request from {received.RemoteEndPoint} refused: {e.Message}");
            }
        }
    }

    private static void Answer(Socket server, Socket other, byte[] request, EndPoint sender)
    {
        var text = Encoding.ASCII.GetString(request);
        if (request.Length >= 4 && request.AsSpan(0, 4).IndexOfAnyExceptInRange((byte)'0', (byte)'9') < 0)
            server.SendTo(request, sender);
        else if (text.StartsWith("raw:", StringComparison.Ordinal))
            server.SendTo(Convert.FromHexString(text.AsSpan(4)), sender);
        else if (text.StartsWith("other:", StringComparison.Ordinal))
            other.SendTo(Convert.FromHexString(text.AsSpan(6)), sender);
        else if (text.StartsWith("who:", StringComparison.Ordinal) && text.Length == 8 && text.AsSpan(4).IndexOfAnyExceptInRange('0', '9') < 0)
            server.SendTo(Encoding.ASCII.GetBytes(text[4..] + sender), sender);
        else
            throw new FormatException("not led by a command number, \"raw:\", \"other:\" or \"who:\"");
    }
}
