using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.Net.Support;

/// <summary>
/// A loopback port whose connects do not complete: the listener never accepts and its accept queue is kept full,
/// so the kernel drops further connection requests instead of answering them. <see cref="Release"/> makes room,
/// and the next connect retried by its sender gets through.
/// </summary>
internal sealed class HangingListener : IDisposable
{
    private readonly Socket mListener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> mFillers = [];

    public HangingListener()
    {
        mListener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        mListener.Listen(0);
        for (var i = 0; i < 16; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            mFillers.Add(filler);
            if (!filler.ConnectAsync(mListener.LocalEndPoint!).Wait(300)) return;
        }
        throw new InvalidOperationException("the accept queue never filled up");
    }

    public int Port => ((IPEndPoint)mListener.LocalEndPoint!).Port;

    /// <summary>
    /// Drops the filler still waiting, takes the queued ones off the queue and returns the next connection that
    /// arrives (a sender retries its dropped connect after about a second).
    /// </summary>
    public Socket Release(TimeSpan timeout)
    {
        mFillers[^1].Dispose();
        for (var queued = mFillers.Count - 1; queued > 0; queued--) mListener.Accept().Dispose();
        var next = mListener.AcceptAsync();
        if (!next.Wait(timeout)) throw new TimeoutException("no connection arrived after release");
        return next.Result;
    }

    public void Dispose()
    {
        foreach (var filler in mFillers) filler.Dispose();
        mListener.Dispose();
    }
}
