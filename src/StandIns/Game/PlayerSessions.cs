using System.Runtime.CompilerServices;

namespace StandIns.Game;

/// <summary>What the server knows about one connection: the account logged in on it and whether its character entered.</summary>
public sealed class PlayerSession
{
    public int? UserId { get; set; }
    public string UserName { get; set; } = "";
    public bool Entered { get; set; }
}

/// <summary>The per-connection login state, dropped with the connection.</summary>
public static class PlayerSessions
{
    private static readonly ConditionalWeakTable<GameSession, PlayerSession> mSessions = new();

    public static PlayerSession Of(GameSession session) => mSessions.GetValue(session, _ => new PlayerSession());
}
