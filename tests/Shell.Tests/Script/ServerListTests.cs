/*
 * Checks that ServerList.Parse turns JSON text into ChannelValue records, or returns null and
 * gives a reason through its out parameter.
 */
using Shell.Account;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>The published game-server list as the login screen's scripts receive it.</summary>
public class ServerListTests
{
    [Fact]
    public void Entries_become_channel_values_in_order()
    {
        var list = ServerList.Parse("""
            [ { "id": 1, "name": "开发一服", "host": "127.0.0.1", "port": 8084, "flag": 1, "bind": 0, "serverid": "1" },
              { "id": 2, "name": "二服", "host": "10.0.0.2", "port": 9000, "flag": 2, "bind": 1, "serverid": "2" } ]
            """, out var problem);
        Assert.Null(problem);
        // The entries are cast from an untyped list and projected into tuples, which compare by
        // value and keep the list order.
        var servers = list!.Cast<ChannelValue>().Select(c => (c.id, c.name, c.host, c.port, c.flag, c.bind, c.serverid)).ToArray();
        Assert.Equal([(1, "开发一服", "127.0.0.1", 8084, 1, 0, "1"), (2, "二服", "10.0.0.2", 9000, 2, 1, "2")], servers);
    }

    /// <summary>
    /// The cases fail at different points: text that is not JSON, an object in place of the array,
    /// a port that is not a number, and a JSON null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"name\": \"one\" }")]
    [InlineData("[ { \"port\": \"eighty\" } ]")]
    [InlineData("null")]
    public void A_malformed_list_is_refused_with_a_reason(string text)
    {
        Assert.Null(ServerList.Parse(text, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
