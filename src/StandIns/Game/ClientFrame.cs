namespace StandIns.Game;

/// <summary>One request frame from the client, with its AMF3 body decoded (none when the body was empty or undecodable).</summary>
public sealed record ClientFrame(int Sn, int Dest, int Cmd, long Time, byte[] Body, ASObject? Args);
