namespace StandIns;

/// <summary>The stand-in servers by command name. Each entry parses its own options and runs until cancelled.</summary>
internal static class StandInRegistry
{
    private static readonly Dictionary<string, Func<string[], CancellationToken, Task>> mServers = new(StringComparer.Ordinal)
    {
        ["game"] = Game.GameServer.Run,
        ["resources"] = Resources.ResourceStandIn.RunAsync,
        ["account"] = Accounts.AccountStandIn.RunAsync,
        ["channels"] = Channels.ChannelStandIn.RunAsync,
        ["udp"] = Udp.UdpStandIn.RunAsync,
        ["websocket"] = WebSockets.WebSocketStandIn.RunAsync,
        ["voice"] = Voice.VoiceStandIn.RunAsync,
    };

    public static IEnumerable<string> Names => mServers.Keys;

    /// <summary>
    /// On an unknown name start is null despite its type, so test the result first.
    /// </summary>
    public static bool TryGet(string name, out Func<string[], CancellationToken, Task> start) =>
        mServers.TryGetValue(name, out start!);
}
