/*
 * Serves the channel files and the server list from a FormServer on the loopback address and reads
 * them back through HTTP. xUnit starts a fresh server before each test and stops it afterwards,
 * while the HttpClient is shared by the tests. The parsers write to static Config fields, which
 * the snapshot restores in DisposeAsync.
 */
using System.Text.Json;
using Shell.Account;
using Shell.Core;
using StandIns.Channels;
using StandIns.Http;

namespace Shell.Tests.Account;

/// <summary>The channel-list stand-in over real HTTP: both channel file forms read by the shell's parsers, and the server list.</summary>
public sealed class ChannelListServerTests : IAsyncLifetime
{
    private static readonly HttpClient mHttp = new();
    private readonly ConfigSnapshot mConfig = new();
    private FormServer mServer = null!;

    public Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so requests must take the real one from
        // mServer.Port.
        mServer = new FormServer(0, new ChannelService(ChannelService.SingleServer("127.0.0.1", 4321), "127.0.0.1:8090").Handle, null).Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await mServer.DisposeAsync();
        mConfig.Dispose();
    }

    private Task<HttpResponseMessage> Get(string path) => mHttp.GetAsync("http://127.0.0.1:" + mServer.Port + path);

    [Fact]
    public async Task Both_channel_file_forms_parse_into_the_same_values()
    {
        // 99 differs from the served timeout, so the expected 15 can only come from the parse.
        Config.Timeout = 99;
        ConfigFileParser.ParseChannelXml(await mHttp.GetStringAsync("http://127.0.0.1:" + mServer.Port + "/channels/android/1.0/channel.xml?rnd=5"));
        var fromXml = (Config.XmlVersion, Config.ResVersion, Config.ServerNum, Config.Timeout, Config.IsLog, Config.XmlPath);

        // Timeout and IsLog are moved off the XML result, so the text form has to set them again
        // itself.
        Config.Timeout = 99;
        Config.IsLog = false;
        ConfigFileParser.ParseChannelTxt(await mHttp.GetStringAsync("http://127.0.0.1:" + mServer.Port + "/channels/android/1.0/channel.txt"));

        Assert.Equal((1, 1, 1, 15, true, "data"), fromXml);
        Assert.Equal(fromXml, (Config.XmlVersion, Config.ResVersion, Config.ServerNum, Config.Timeout, Config.IsLog, Config.XmlPath));
        Assert.Equal("127.0.0.1:8090", Config.LoggerUrl);
    }

    [Fact]
    public async Task The_server_list_reads_as_channel_values()
    {
        var text = await mHttp.GetStringAsync("http://127.0.0.1:" + mServer.Port + ChannelService.ServerListPath);
        // ChannelValue holds its data in fields, which System.Text.Json skips unless IncludeFields
        // is set.
        var servers = JsonSerializer.Deserialize<List<ChannelValue>>(text, new JsonSerializerOptions { IncludeFields = true })!;

        var server = Assert.Single(servers);
        Assert.Equal(("开发一服", "127.0.0.1", 4321, "1", 1), (server.name, server.host, server.port, server.serverid, server.flag));
    }

    [Theory]
    [InlineData("/channels/android/1.0/other.txt", 404)]
    [InlineData("/channels/channel.xml", 404)]
    [InlineData("/../channel.xml", 404)]
    public async Task Anything_else_is_not_found(string path, int status)
    {
        // Uri collapses dot segments before sending, so the third case reaches the server as
        // /channel.xml.
        using var response = await Get(path);
        Assert.Equal(status, (int)response.StatusCode);
    }
}
