namespace Network;

/// <summary>State of the UDP client. <see cref="UdpConnect.Stop"/> returns to <see cref="Uninitialized"/>; <see cref="Disconnected"/> is never entered.</summary>
public enum UDPStatus
{
    Uninitialized = 0,
    Initialized = 1,
    Connected = 2,
    Disconnected = 3,
}
