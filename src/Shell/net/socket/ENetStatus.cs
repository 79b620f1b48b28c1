namespace Network;

/// <summary>Connection state of the game-socket client. The client never enters <see cref="Disconnected"/>.</summary>
public enum ENetStatus
{
    Uninitialized = 0,
    Initialized = 1,
    Connecting = 2,
    Connected = 3,
    ConnectFailed = 4,
    Disconnected = 5,
}
