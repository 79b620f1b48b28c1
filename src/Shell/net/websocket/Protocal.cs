namespace Shell.Net;

/// <summary>Event codes of the scripts' websocket channel, as queued by <see cref="NetworkManager.AddEvent"/>.</summary>
public static class Protocal
{
    public const int Connected = 101;
    public const int Exception = 102;
    public const int Disconnected = 103;
    public const int Message = 104;
    public const int ConnectFailed = 105;
}
