namespace Network;

/// <summary>Receives the game-socket client's events, one per <see cref="SocketClient.Update"/>, on the main thread.</summary>
public interface ISocketListener
{
    void OnConnected();

    void OnDisconnected();

    void OnSend(SocketProtocol message);

    void OnReceive(SocketProtocol message);

    void OnConnectFailed(int error);

    void OnReceiveFailed(int error);

    void OnLog(string msg);
}
