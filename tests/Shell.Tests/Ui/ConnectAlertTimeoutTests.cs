using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Net.Support;
using Shell.Tests.Router.Support;
using Shell.Tests.Screens;
using Shell.Ui;

namespace Shell.Tests.Ui;

/// <summary>
/// The connect overlay's time-out, shown by a script, stops the current game socket with reconnect requested:
/// before any request armed it, and after a return to login replaced the router.
/// </summary>
[Collection(GameServerCollection.Name)]
public sealed class ConnectAlertTimeoutTests : IDisposable
{
    private readonly ScreenWorld mWorld = new();
    private readonly LuaState mLua = new();
    private readonly RecordingPrompts mPrompts = new();
    private readonly int mPort;

    public ConnectAlertTimeoutTests(StandInGameServer server)
    {
        mPort = server.Port;
        ScriptExports.RegisterAll(mLua);
        Config.Timeout = 2;
        ConnectAlert.TimeoutAction = null;
        // the disconnect alert is recorded; the overlay is the real one, shown by the script
        PlayerPrompts.Current = mPrompts;
    }

    public void Dispose()
    {
        PlayerPrompts.Current = new PlayerPrompts();
        SocketManager.GetInstance().Stop(false);
        ConnectAlert.TimeoutAction = null;
        mLua.Dispose();
        mWorld.Dispose();
    }

    private void Frames(Func<bool> done, float limit)
    {
        var elapsed = 0f;
        while (!done() && elapsed < limit)
        {
            SocketManager.GetInstance().Update(1f / 60f);
            mWorld.Frames(1);
            Thread.Sleep(1);
            elapsed += 1f / 60f;
        }
    }

    private void ConnectFromScript()
    {
        mLua.DoString($"stops = 0 local router = SocketManager.GetInstance() router.onStop = function() stops = stops + 1 end router:Start('127.0.0.1', {mPort})");
        Frames(() => SocketManager.GetInstance().IsConnected, 5f);
        Assert.True(SocketManager.GetInstance().IsConnected);
    }

    private void ScriptShowsTheOverlayAndItTimesOut()
    {
        mLua.DoString("ConnectAlert.Show(true)");
        // one second before it shows, then the configured two
        Frames(() => mLua.DoString("return stops")[0] is not 0.0, 4f);
        Assert.NotEqual(0.0, mLua.DoString("return stops")[0]);
        Assert.False(SocketManager.GetInstance().IsConnected);
        // stopped for reconnection: the player is told the connection dropped
        Assert.Equal([SocketManager.DisconnectedText], mPrompts.Alerts.Select(a => a.Text));
    }

    [Fact]
    public void Shown_by_a_script_before_any_request_its_time_out_stops_the_socket()
    {
        ConnectFromScript();
        ScriptShowsTheOverlayAndItTimesOut();
    }

    [Fact]
    public void After_a_return_to_login_its_time_out_stops_the_new_routers_socket()
    {
        var old = SocketManager.GetInstance();
        // the old router's request armed the real overlay's time-out
        PlayerPrompts.Current = new PlayerPrompts();
        old.ShowRequestWaiting();
        ConnectAlert.Hide();
        PlayerPrompts.Current = mPrompts;
        Assert.NotNull(ConnectAlert.TimeoutAction);
        SocketManager.DisposeInstance();
        Assert.NotSame(old, SocketManager.GetInstance());

        ConnectFromScript();
        ScriptShowsTheOverlayAndItTimesOut();
    }
}
