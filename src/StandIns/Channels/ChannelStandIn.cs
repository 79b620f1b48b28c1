/*
 * Turns the command's options into a one-entry game server list and a logger value, which
 * ChannelService.Handle serves through a FormServer until the wait on the stop token ends.
 */
using StandIns.Http;

namespace StandIns.Channels;

/// <summary>"channels --port N --game-port G [--game-host H] [--logger HOST] [--listen ADDRESS]": the channel-list server until stopped.</summary>
internal static class ChannelStandIn
{
    private const string Usage = "channels --port N --game-port G [--game-host H] [--logger HOST] [--listen ADDRESS]";

    public static async Task RunAsync(string[] args, CancellationToken stop)
    {
        var options = new StandInOptions(args, Usage, "--port", "--game-port", "--game-host", "--logger", StandInOptions.ListenOption);
        // Clients receive this host as written, so the loopback default only suits clients on the
        // same machine.
        var servers = ChannelService.SingleServer(options.Text("--game-host", "127.0.0.1"), options.Port("--game-port"));
        // Reaches clients only as loggerUrl in channel.txt; channel.xml omits it.
        var service = new ChannelService(servers, options.Text("--logger", ""));
        await using var server = new FormServer(options.Port("--port"), service.Handle, Console.Error.WriteLine, options.ListenAddress()).Start();
        Console.WriteLine($"channels: listening on port {server.Port}");
        await StandInOptions.WaitAsync(stop);
    }
}
