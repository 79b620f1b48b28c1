using System.Globalization;
using System.Text;
using ScriptBinding;
using Shell.Core;
using Shell.Util;
using ShellEventHandler = Shell.Core.EventHandler;

namespace Shell.Net;

/// <summary>
/// Form POST requests whose answers come back on the main thread. Each request has its own time-out on the frame
/// loop; a request that timed out delivers nothing. Several requests may be in flight at once.
/// </summary>
public sealed class HttpHelper
{
    /// <summary>What native callers receive when a request fails.</summary>
    public const string ErrorText = "error";

    private static readonly HttpClient mClient = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan, // the frame-loop time-out is the only one
    };

    // The script forms come first: the binding tries overloads of one length in declaration order, and a script
    // table and function would also fit the native form (whose callback is told of failures).

    /// <summary>The scripts' form: the table's (or object's) fields as texts; the response text reaches <paramref name="callback"/>, a failure nothing.</summary>
    public static void CreatePostHttpResponse(string url, ASObject? args, LuaFunction callback, int waitTime) =>
        Post(url, FormFields(args), waitTime, text => callback.Call(text), null);

    /// <summary>The scripts' form of the second family: the script receives the response text, as with the first.</summary>
    public static void CreatePostHttpResponse2(string url, ASObject? args, LuaFunction callback, int waitTime) =>
        CreatePostHttpResponse(url, args, callback, waitTime);

    /// <summary>Posts <paramref name="args"/> and gives <paramref name="callback"/> the response text, or "error".</summary>
    public static void CreatePostHttpResponse(string url, IDictionary<string, string>? args, ShellEventHandler callback, int waitTime) =>
        Post(url, args, waitTime, text => callback(text), () => callback(ErrorText));

    /// <summary>
    /// Posts <paramref name="args"/> and gives <paramref name="callback"/> an object with the field map under "request"
    /// and the response text under "response", or the text "error".
    /// </summary>
    public static void CreatePostHttpResponse2(string url, IDictionary<string, string>? args, ShellEventHandler callback, int waitTime) =>
        Post(url, args, waitTime,
            text => callback(new ASObject { ["request"] = args, ["response"] = text }),
            () => callback(ErrorText));

    /// <summary>Form fields from a script table or object: every value as its text (numbers in the invariant form).</summary>
    public static Dictionary<string, string>? FormFields(ASObject? args) =>
        args?.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "", StringComparer.Ordinal);

    /// <summary>
    /// The one request path. <paramref name="onSuccess"/> and <paramref name="onError"/> run on the main thread at the
    /// next delayed-call pass; neither runs after the time-out of <paramref name="waitTime"/> milliseconds fired.
    /// </summary>
    public static void Post(string url, IDictionary<string, string>? args, int waitTime, Action<string> onSuccess, Action? onError)
    {
        var state = new HttpState(url, onSuccess, onError);
        var updates = UpdateManager.GetInstance();
        updates.DelayCall(state.OnTimeout, waitTime / 1000f, null);
        _ = SendAsync(state, args, updates);
    }

    private static async Task SendAsync(HttpState state, IDictionary<string, string>? args, UpdateManager updates)
    {
        try
        {
            // FormUrlEncodedContent percent-encodes names and values, so "&", "=" and "+" stay inside their field
            using var content = new FormUrlEncodedContent(args ?? new Dictionary<string, string>());
            using var response = await mClient.PostAsync(state.Url, content, state.Cancel.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            // the services answer in UTF-8 whatever charset their headers name
            var body = await response.Content.ReadAsByteArrayAsync(state.Cancel.Token).ConfigureAwait(false);
            NetCounters.AddHttpReceived(body.Length);
            var text = Encoding.UTF8.GetString(body);
            if (state.TimedOut) return;
            updates.RemoveDelayCall(state.OnTimeout);
            updates.DelayCallNextFrame(state.Deliver, text);
        }
        // NotSupportedException and ArgumentException: a scheme other than http(s) or a malformed address
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException
            or UriFormatException or NotSupportedException or ArgumentException)
        {
            if (state.TimedOut) return;
            updates.RemoveDelayCall(state.OnTimeout);
            Logger.Log("HttpHelper " + state.Url + ": " + e.Message);
            updates.DelayCallNextFrame(state.Fail, null);
        }
    }

    /// <summary>One request in flight: its callbacks, its cancellation and whether its time-out fired.</summary>
    private sealed class HttpState(string url, Action<string> onSuccess, Action? onError)
    {
        private volatile bool mTimedOut;

        public string Url { get; } = url;
        public CancellationTokenSource Cancel { get; } = new();
        public bool TimedOut => mTimedOut;

        public void OnTimeout(object? _)
        {
            mTimedOut = true;
            Cancel.Cancel();
        }

        public void Deliver(object? text)
        {
            if (!mTimedOut) onSuccess((string)text!);
        }

        public void Fail(object? _)
        {
            if (!mTimedOut) onError?.Invoke();
        }
    }
}
