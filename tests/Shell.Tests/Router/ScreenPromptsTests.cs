using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Net.Support;
using Shell.Tests.Screens;
using Shell.Ui;

namespace Shell.Tests.Router;

/// <summary>The router's prompts on the real popups of the content build, against the stand-in game server.</summary>
[Collection(GameServerCollection.Name)]
public sealed class ScreenPromptsTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly ScreenWorld mWorld = new();
    private readonly ConfigSnapshot mConfig = new();
    private readonly int mPort;

    public ScreenPromptsTests(StandInGameServer server)
    {
        mPort = server.Port;
        SocketManager.DisposeInstance();
        ModelManager.DisposeInstance();
        PlayerPrompts.Current = new PlayerPrompts();
    }

    public void Dispose()
    {
        SocketManager.DisposeInstance();
        ModelManager.DisposeInstance();
        ConnectAlert.TimeoutAction = null;
        mConfig.Dispose();
        mWorld.Dispose();
    }

    /// <summary>One frame as the boot behaviour runs it: the router first, then the world and the update manager.</summary>
    private void Frame()
    {
        SocketManager.GetInstance().Update(Step);
        mWorld.Frames(1, Step);
    }

    private Alert[] Alerts() => mWorld.Root!.SceneObject.GetComponentsInChildren<Alert>().ToArray();

    [Fact]
    public void A_silent_server_ends_in_the_disconnect_alert_with_the_newcomer_label()
    {
        Config.Timeout = 1;
        GlobalModel.GetUser().is_newer = 1;
        var router = SocketManager.GetInstance();
        router.RegisterCallback(777, 1, (_, _) => { }, true); // module 777 never answers
        router.Start("127.0.0.1", mPort);
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!router.IsConnected && DateTime.UtcNow < deadline)
        {
            Frame();
            Thread.Sleep(1);
        }
        Assert.True(router.IsConnected);

        router.PushMessage(777, 1, new ASObject(), 0);
        var waited = 0f;
        while (Alerts().Length == 0 && waited < 4f)
        {
            Frame();
            waited += Step;
        }

        // the overlay appears after a second and gives up after the configured time-out
        Assert.InRange(waited, 1.9f, 2.2f);
        var alert = Assert.Single(Alerts());
        Assert.Equal((SocketManager.DisconnectedText, SocketManager.AlertTitle, SocketManager.ReloginLabel),
            (alert.uiText!.Text, alert.uiTitle!.Text, alert.uiYesLabel!.Text));
        Assert.False(router.IsConnected);
        Assert.False(ConnectAlert.Instance!.alert!.ActiveSelf);
    }
}
