namespace Network;

/// <summary>
/// Receives the UDP client's events. <see cref="OnConnected"/> and <see cref="OnSend"/> come on the thread that
/// started or sent; <see cref="OnReceive"/> comes on the client's receive thread.
/// </summary>
public interface IUDPListener
{
    void OnConnected();

    void OnDisconnected();

    void OnSend(UdpProtocol message);

    void OnReceive(UdpProtocol message);
}
