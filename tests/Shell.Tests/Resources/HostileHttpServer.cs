using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Resources;

/// <summary>
/// An HTTP peer on loopback that misbehaves in one way for every request: it promises a body, sends a few bytes
/// and goes quiet (<see cref="Mode.Stall"/>), announces a huge body (<see cref="Mode.HugeLength"/>), or sends an
/// endless body with no length (<see cref="Mode.Endless"/>). It counts the bytes it managed to send.
/// </summary>
public sealed class HostileHttpServer : IDisposable
{
    public enum Mode { Stall, HugeLength, Endless }

    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();
    private readonly Mode mMode;
    private long mSent;

    public HostileHttpServer(Mode mode)
    {
        mMode = mode;
        mListener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}/hostile-1.bin";

    /// <summary>Body bytes written to the sockets so far.</summary>
    public long BodyBytesSent => Interlocked.Read(ref mSent);

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await mListener.AcceptTcpClientAsync(mStop.Token);
                _ = Task.Run(() => ServeAsync(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // test over
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var connection = client;
        try
        {
            var stream = connection.GetStream();
            // the request head fits in one read; its content does not matter here
            _ = await stream.ReadAsync(new byte[4096], mStop.Token);
            var head = mMode switch
            {
                Mode.Stall => "HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n",
                Mode.HugeLength => "HTTP/1.1 200 OK\r\nContent-Length: 1000000000000\r\n\r\n",
                _ => "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n",
            };
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), mStop.Token);
            if (mMode == Mode.Stall)
            {
                await Send(stream, Encoding.ASCII.GetBytes("0123456789"));
                await Task.Delay(Timeout.Infinite, mStop.Token);
            }
            var chunk = new byte[64 * 1024];
            while (true) await Send(stream, chunk);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // the client gave up, or the test is over
        }
    }

    private async Task Send(NetworkStream stream, byte[] bytes)
    {
        await stream.WriteAsync(bytes, mStop.Token);
        Interlocked.Add(ref mSent, bytes.Length);
    }

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
    }
}
