namespace Shell.Tests.Net.Support;

/// <summary>Tests that talk to the UDP and websocket stand-ins.</summary>
[CollectionDefinition(Name)]
public sealed class ChannelServerCollection : ICollectionFixture<StandInChannelServers>
{
    public const string Name = "stand-in channel servers";
}
