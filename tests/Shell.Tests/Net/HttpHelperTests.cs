/*
 * Runs HttpHelper's form POSTs against an HttpListener on a free loopback port, which answers
 * "ok:" followed by the fields it parsed. The constructor starts a background loop that takes one
 * request at a time, records its raw body and replies. The tests then turn UpdateManager by hand,
 * since results are expected only from its Update. PumpUntil waits for a result, while Pump runs
 * for a fixed span so that the absence of a callback can be asserted. The UpdateManager instance
 * is static, so it is dropped both before and after each test.
 */
using System.Net;
using System.Net.Sockets;
using System.Web;
using Shell.Core;
using Shell.Net;

namespace Shell.Tests.Net;

public sealed class HttpHelperTests : IDisposable
{
    private readonly HttpListener mListener = new();
    private readonly string mUrl;
    /// <summary>
    /// Filled by the serving loop and read by the test thread, so both sides lock it.
    /// </summary>
    private readonly List<string> mBodies = new();
    /// <summary>
    /// Read after a request's body has arrived, so a test sets it before posting.
    /// </summary>
    private TimeSpan mAnswerDelay = TimeSpan.Zero;

    public HttpHelperTests()
    {
        UpdateManager.DisposeInstance();
        var port = FreePort();
        mUrl = $"http://127.0.0.1:{port}/account/";
        mListener.Prefixes.Add(mUrl);
        mListener.Start();
        // Not awaited: the call runs as far as its first GetContextAsync and then returns, leaving
        // the loop waiting for a request.
        _ = ServeAsync();
    }

    private async Task ServeAsync()
    {
        while (mListener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener in Dispose makes the pending call throw, which is how the loop
            // ends.
            try { context = await mListener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            lock (mBodies) mBodies.Add(body);
            await Task.Delay(mAnswerDelay);
            // ParseQueryString undoes the form escaping, so the answer shows the fields as a
            // server sees them. An empty body has no keys and yields just "ok:".
            var answer = "ok:" + string.Join(";", HttpUtility.ParseQueryString(body).AllKeys.Select(k => $"{k}={HttpUtility.ParseQueryString(body)[k]}"));
            var bytes = System.Text.Encoding.UTF8.GetBytes(answer);
            try
            {
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception) { }
        }
    }

    [Fact]
    public void Fields_arrive_intact_even_with_reserved_characters_and_the_answer_comes_on_the_frame_loop()
    {
        object? received = null;
        // Sent unescaped, this name would be parsed as two fields, name "a" and b "c d 中".
        var fields = new Dictionary<string, string> { ["name"] = "a&b=c+d 中", ["pwd"] = "x" };
        HttpHelper.CreatePostHttpResponse(mUrl, fields, data => received = data, 10000);
        Assert.Null(received); // nothing before the frame loop runs
        PumpUntil(() => received is not null);
        Assert.Equal("ok:name=a&b=c+d 中;pwd=x", received);
    }

    [Fact]
    public void No_fields_send_an_empty_body()
    {
        object? received = null;
        HttpHelper.CreatePostHttpResponse(mUrl, null, data => received = data, 10000);
        PumpUntil(() => received is not null);
        Assert.Equal("ok:", received);
        lock (mBodies) Assert.Equal([""], mBodies);
    }

    [Fact]
    public void Second_family_hands_back_the_fields_and_the_response()
    {
        object? received = null;
        var fields = new Dictionary<string, string> { ["udid"] = "u1" };
        HttpHelper.CreatePostHttpResponse2(mUrl, fields, data => received = data, 10000);
        PumpUntil(() => received is not null);
        var result = Assert.IsType<ASObject>(received);
        // Same rather than Equal: the caller gets its own dictionary instance back, not a copy.
        Assert.Same(fields, result["request"]);
        Assert.Equal("ok:udid=u1", result["response"]);
    }

    [Fact]
    public void An_answer_after_the_time_out_is_never_delivered()
    {
        mAnswerDelay = TimeSpan.FromMilliseconds(800);
        var calls = 0;
        var errors = 0;
        // The limit is 200 ms, the answer waits 800 ms and pumping lasts 1500 ms, so the late
        // answer has time to turn up and be ignored. A time-out does not call onError either.
        HttpHelper.Post(mUrl, null, 200, _ => calls++, () => errors++);
        Pump(TimeSpan.FromMilliseconds(1500));
        Assert.Equal(0, calls);
        Assert.Equal(0, errors);
    }

    [Fact]
    public void A_refused_connection_gives_native_callers_error_and_script_callers_nothing()
    {
        var refused = $"http://127.0.0.1:{FreePort()}/";
        object? native = null;
        var scriptCalls = 0;
        HttpHelper.CreatePostHttpResponse(refused, null, data => native = data, 10000);
        HttpHelper.Post(refused, null, 10000, _ => scriptCalls++, onError: null);
        PumpUntil(() => native is not null);
        // The two requests finish in no fixed order, so a little more pumping gives a stray script
        // callback the chance to show.
        Pump(TimeSpan.FromMilliseconds(100));
        Assert.Equal(HttpHelper.ErrorText, native);
        Assert.Equal(0, scriptCalls);
    }

    private static void PumpUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer within 10 s");
            UpdateManager.GetInstance().Update(0.01f);
            Thread.Sleep(10);
        }
    }

    private static void Pump(TimeSpan span)
    {
        var end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            UpdateManager.GetInstance().Update(0.01f);
            Thread.Sleep(10);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the probe stops before returning so that the
        // number can be bound again, or left closed for a refused connection.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        mListener.Stop();
        mListener.Close();
        UpdateManager.DisposeInstance();
    }
}
