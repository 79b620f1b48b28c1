using System.Text.Json;
using ScriptBinding;
using Shell.Account;
using Shell.Core;
using Shell.Ui;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// The game servers the login screen offers, fetched for the scripts from "serverList.json" beside the channel
/// file and put into the login model's server list. The answer is applied on the main thread.
/// </summary>
[ScriptExport]
public static class ServerList
{
    public const string FileName = "serverList.json";

    private static readonly HttpClient mHttp = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Beside the channel file of this platform and version on the configured server.</summary>
    public static string Address => "http://" + Config.Server + "/channels/" + Config.Platform + "/" + Config.Version + "/" + FileName;

    /// <summary>Fetches the list; <paramref name="done"/> runs on the main thread with whether a list was applied.</summary>
    [ScriptMember]
    public static void Fetch(Action<bool> done)
    {
        var url = Address;
        _ = Task.Run(async () =>
        {
            string? text;
            string? error = null;
            try
            {
                text = await mHttp.GetStringAsync(url).ConfigureAwait(false);
                Shell.Net.NetCounters.AddHttpReceived(System.Text.Encoding.UTF8.GetByteCount(text));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                text = null;
                error = e.Message;
            }
            UpdateManager.GetInstance().DelayCallNextFrame(_ => Apply(url, text, error, done), null);
        });
    }

    /// <summary>The servers of a list text, or none (with the reason) when it is not a JSON array of server entries.</summary>
    public static ListCollection? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            var entries = JsonSerializer.Deserialize<List<ChannelValue>>(text, new JsonSerializerOptions { IncludeFields = true });
            if (entries is null) throw new JsonException("the list is empty JSON");
            var list = new ListCollection();
            foreach (var entry in entries) list.Add(entry);
            return list;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static void Apply(string url, string? text, string? error, Action<bool> done)
    {
        var list = text is null ? null : Parse(text, out error);
        if (list is null) Logger.Log("Server list " + url + " failed: " + error);
        else ModelManager.GetModel<LoginModel>().SetChannelCollection(list);
        done(list is not null);
    }
}
