using System.Globalization;
using System.Security;
using System.Text.Json;
using StandIns.Http;

namespace StandIns.Channels;

/// <summary>One game server of the list the channel-list server hands out.</summary>
public sealed record ServerEntry(int Id, string Name, string Host, int Port, int Flag, int Bind, string ServerId);

/// <summary>
/// The channel-list server: the channel file in both forms under "/channels/{platform}/{version}/" and the game
/// server list under "/api/channel/serverList.php". The channel values are those of a development channel.
/// </summary>
public sealed class ChannelService(IReadOnlyList<ServerEntry> servers, string loggerUrl)
{
    public const string ServerListPath = "/api/channel/serverList.php";

    /// <summary>The channel values in the order the XML form lists them.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Dataset =
    [
        new("datapath", "data"),
        new("version", "1"),
        new("resversion", "1"),
        new("partversion", "1"),
        new("resloadtype", "0"),
        new("vip", "1"),
        new("story", "1"),
        new("awaken", "1"),
        new("share", "1"),
        new("newHeroShop", "1"),
        new("prehost", ""),
        new("skip", "1"),
        new("texturetype", "0"),
        new("servernum", "1"),
        new("log", "1"),
        new("timeout", "15"),
    ];

    public FormResponse Handle(FormRequest request)
    {
        if (request.Path == ServerListPath) return FormResponse.Json(ServerList());
        var parts = request.Path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (request.Method != "GET" || parts is not ["channels", _, _, var file]) return FormResponse.NotFound;
        return file switch
        {
            "channel.xml" => FormResponse.Xml(ChannelXml()),
            "channel.txt" => FormResponse.Json(ChannelTxt()),
            _ => FormResponse.NotFound,
        };
    }

    private static string ChannelXml() =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<channel>\n  <dataset " +
        string.Join(" ", Dataset.Select(p => p.Key + "=\"" + SecurityElement.Escape(p.Value) + "\"")) + " />\n</channel>\n";

    private string ChannelTxt()
    {
        var values = Dataset.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        values["loggerUrl"] = loggerUrl;
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["dataset"] = values });
    }

    private string ServerList() => JsonSerializer.Serialize(servers.Select(s => new Dictionary<string, object>
    {
        ["id"] = s.Id,
        ["name"] = s.Name,
        ["host"] = s.Host,
        ["port"] = s.Port,
        ["flag"] = s.Flag,
        ["bind"] = s.Bind,
        ["serverid"] = s.ServerId,
    }));

    /// <summary>One server entry for the game server at <paramref name="host"/>:<paramref name="port"/>.</summary>
    public static IReadOnlyList<ServerEntry> SingleServer(string host, int port) =>
        [new ServerEntry(1, "开发一服", host, port, 1, 0, 1.ToString(CultureInfo.InvariantCulture))];
}
