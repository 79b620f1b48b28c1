/*
 * Writes the socket client's callbacks down as text in Calls, so that a test can compare their
 * sequence, and keeps messages and error codes as values in separate lists.
 */
using Network;

namespace Shell.Tests.Net.Support;

/// <summary>Records every listener call in order; optional reactions let a test stop or send from inside a call.</summary>
internal sealed class RecordingListener : ISocketListener
{
    /// <summary>
    /// Frames.Drain watches this count to see whether an Update delivered anything, so OnLog writes
    /// to Logs instead.
    /// </summary>
    public readonly List<string> Calls = [];
    public readonly List<string> Logs = [];
    public readonly List<SocketProtocol> Received = [];
    public readonly List<int> ReceiveFailures = [];
    public readonly List<int> ConnectFailures = [];

    public Action? WhenConnectFailed { get; set; }

    public void OnConnected() => Calls.Add("connected");

    public void OnDisconnected() => Calls.Add("disconnected");

    public void OnSend(SocketProtocol message) => Calls.Add("send");

    public void OnReceive(SocketProtocol message)
    {
        Calls.Add($"receive {message.Sn}");
        Received.Add(message);
    }

    public void OnConnectFailed(int error)
    {
        Calls.Add($"connect-failed {error}");
        ConnectFailures.Add(error);
        // Runs last, so callbacks that the reaction sets off are recorded after this failure.
        WhenConnectFailed?.Invoke();
    }

    public void OnReceiveFailed(int error)
    {
        Calls.Add($"receive-failed {error}");
        ReceiveFailures.Add(error);
    }

    public void OnLog(string msg) => Logs.Add(msg);
}
