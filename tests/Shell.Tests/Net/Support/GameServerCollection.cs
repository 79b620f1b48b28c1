namespace Shell.Tests.Net.Support;

/// <summary>Tests that talk to the one stand-in game server process.</summary>
[CollectionDefinition(Name)]
public sealed class GameServerCollection : ICollectionFixture<StandInGameServer>
{
    public const string Name = "stand-in game server";
}
