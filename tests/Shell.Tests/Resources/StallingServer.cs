using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Resources;

/// <summary>An HTTP peer on loopback that promises a body, sends a few bytes of it and then goes quiet.</summary>
internal sealed class StallingServer : IDisposable
{
    private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource mStop = new();

    public StallingServer()
    {
        mListener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)mListener.LocalEndpoint).Port}/stall.bin";

    private async Task ServeAsync()
    {
        try
        {
            using var client = await mListener.AcceptTcpClientAsync(mStop.Token);
            var stream = client.GetStream();
            // the request head fits in one read; its content does not matter here
            _ = await stream.ReadAsync(new byte[4096], mStop.Token);
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n0123456789"), mStop.Token);
            await Task.Delay(Timeout.Infinite, mStop.Token);
        }
        catch (OperationCanceledException)
        {
            // test over
        }
    }

    public void Dispose()
    {
        mStop.Cancel();
        mListener.Stop();
    }
}
