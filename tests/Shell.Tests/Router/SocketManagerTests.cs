/*
 * Covers router behaviour that needs no game server: refused connections, validation of the
 * protocol table, requests made while unconnected, and the order of work within a frame. Refusals
 * are provoked with a loopback port that nothing listens on. Failures surface only when frames are
 * pumped, while PushMessage reports to onRequest at once, so the table tests need neither a
 * connection nor a frame.
 */
using System.Net;
using System.Net.Sockets;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Router;

/// <summary>The router's own rules: connection failures, the protocol table, start without an address, the frame pump.</summary>
public sealed class SocketManagerTests
{
    /// <summary>
    /// Binding to port 0 lets the system pick a free port; once the listener stops, a connection
    /// attempt to that number is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void A_refused_connection_alerts_and_its_confirmation_returns_to_login()
    {
        using var world = new ShellTestWorld();
        world.Boot();
        using var scope = new RouterScope();
        var router = scope.Router;
        Config.IsLogined = true;

        router.Start("127.0.0.1", ClosedPort());
        Assert.True(scope.PumpUntil(() => scope.Prompts.Alerts.Count == 1));
        var alert = scope.Prompts.Alerts[0];
        Assert.Equal("连接服务器失败!\n请检查您的网络状态", alert.Text);
        Assert.Equal("提示", alert.Title);
        Assert.Null(alert.Label);
        Assert.False(router.IsConnected);

        // Confirming the alert runs the logout, which replaces the router singleton; the local
        // variable still refers to the old one and serves for the comparison.
        alert.OnClose!();
        Assert.NotSame(router, SocketManager.GetInstance()); // the router went with the login state
        Assert.False(Config.IsLogined);
    }

    [Fact]
    public void Start_without_an_address_before_any_start_does_nothing()
    {
        using var scope = new RouterScope();
        scope.Router.Start();
        scope.Frame();

        // With no remembered address there is nothing to connect to, so not even the connecting
        // prompt may appear.
        Assert.Empty(scope.Prompts.Events);
        Assert.False(scope.Router.IsConnected);
    }

    public static TheoryData<string> BadEntries => new() { "short", "text", "fraction" };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_short_or_non_numeric_protocol_entry_fails_and_keeps_the_earlier_table(string kind)
    {
        // Each case breaks one rule: four fields instead of five, text that is not a number, and a
        // number with a fraction.
        object?[] bad = kind switch
        {
            "short" => ["n", 1, 1, 0],
            "text" => ["n", 1, "x", 0, 0],
            _ => ["n", 1, 1.5, 0, 0],
        };
        using var scope = new RouterScope();
        var requests = new RecordingScriptFunction();
        scope.Router.onRequest = requests;
        // Digits given as strings are accepted, so the text case below fails because of its
        // content, not its type.
        scope.Router.InitLuaNetwork(new Dictionary<string, object?> { ["5-1"] = new object?[] { "n", "0", "0", "0", "0" } });

        // A valid entry comes before the bad one to show that the table is replaced as a whole or
        // not at all.
        Assert.Throws<InvalidDataException>(() => scope.Router.InitLuaNetwork(new Dictionary<string, object?>
        {
            ["6-1"] = new object?[] { "n", 0, 0, 0, 0 },
            ["6-2"] = bad,
        }));

        scope.Router.PushMessage(5, 1, new ASObject { ["a"] = 1 }, 0);
        scope.Router.PushMessage(6, 1, new ASObject { ["a"] = 1 }, 0);
        Assert.Equal(["1-5-1"], requests.Calls.Select(c => (string)c[0]!)); // 6-1 was not installed
    }

    [Fact]
    public void Requests_without_arguments_or_outside_the_table_are_not_reported_to_the_scripts()
    {
        using var scope = new RouterScope();
        var requests = new RecordingScriptFunction();
        scope.Router.onRequest = requests;
        // Whole numbers held as doubles, the form in which Lua hands them over, are accepted as
        // well.
        scope.Router.InitLuaNetwork(new Dictionary<string, object?> { ["5-1"] = new object?[] { "n", 1.0, 0.0, 0.0, 0.0 } });

        scope.Router.PushMessage(5, 1, null, 0);
        scope.Router.PushMessage(5, 2, new ASObject { ["a"] = 1 }, 0);
        scope.Router.PushMessage(5, 1, new ASObject { ["a"] = 1 }, 0);

        var call = Assert.Single(requests.Calls);
        // The request without arguments used number 1 and the one outside the table used 2, so
        // unreported requests still advance the counter.
        Assert.Equal("3-5-1", call[0]);
        // not connected: the indicator stays down even for a key that asks for it
        Assert.DoesNotContain("wait with time-out", scope.Prompts.Events);
    }

    [Fact]
    public void The_frame_pump_delivers_socket_events_before_the_update_handlers_of_the_same_frame()
    {
        using var scope = new RouterScope();
        using var world = new ShellTestWorld(); // boots with the real message manager; the scope's prompts stay
        world.Boot();
        // The value -1 would remain if the update handler never ran, which keeps that case apart
        // from a handler that saw 0 alerts.
        var alertsSeenByUpdate = -1;
        UpdateManager.GetInstance().AddUpdateHandler(_ => alertsSeenByUpdate = scope.Prompts.Alerts.Count);
        SocketManager.GetInstance().Start("127.0.0.1", ClosedPort());

        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (scope.Prompts.Alerts.Count == 0 && DateTime.UtcNow < deadline)
        {
            world.Frames();
            Thread.Sleep(1);
        }

        // in the frame that raised the alert, the update handlers already saw it
        Assert.Single(scope.Prompts.Alerts);
        // The loop ends right after the frame that raised the alert, so this holds that frame's
        // count; had the handlers run before the router, it would be 0.
        Assert.Equal(1, alertsSeenByUpdate);
    }
}
