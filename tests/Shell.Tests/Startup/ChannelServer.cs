using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Startup;

/// <summary>
/// A channel-list server on loopback that records every request line and answers with what the test says; it has no
/// signatures (404 for ".sig" addresses, not recorded), so the clients run against it are development builds.
/// </summary>
internal sealed class ChannelServer : IDisposable
{
    private readonly HttpListener mListener = new();
    private readonly ConcurrentQueue<string> mRequests = new();
    private volatile string mBody;

    /// <param name="port">The port to listen on (a server coming back where it was); none: a free one.</param>
    public ChannelServer(string body, int? port = null)
    {
        mBody = body;
        Port = port ?? FreePort();
        mListener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        mListener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Host => "127.0.0.1:" + Port;

    /// <summary>Path and query of every request so far.</summary>
    public IReadOnlyList<string> Requests => mRequests.ToArray();

    public string Body { set => mBody = value; }

    private async Task Serve()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext context;
            try { context = await mListener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            if (context.Request.Url?.AbsolutePath.EndsWith(".sig", StringComparison.Ordinal) == true)
            {
                // it signs nothing, like a plain server without signature files
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }
            mRequests.Enqueue(context.Request.RawUrl ?? "");
            var bytes = Encoding.UTF8.GetBytes(mBody);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A channel file in its text form pointing the resource root at <paramref name="datapath"/>.</summary>
    public static string ChannelTxt(string datapath, int resVersion = 1) =>
        "{\"dataset\":{\"datapath\":\"" + datapath + "\",\"version\":\"1\",\"resversion\":\"" + resVersion +
        "\",\"partversion\":\"1\",\"resloadtype\":\"0\",\"vip\":\"1\",\"texturetype\":\"0\",\"servernum\":\"1\",\"log\":\"1\"}}";

    public void Dispose()
    {
        mListener.Stop();
        mListener.Close();
    }
}
