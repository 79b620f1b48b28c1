/*
 * Checks the two cases of GameManager.Reconnect, chosen by Config.IsLogined, and what a logout
 * message from the Android platform layer does to the session. Each test starts from a booted
 * world with a recording router scope on top. The outcome is read from the recorded prompts, the
 * observers left on LoginModel and whether the model instance was replaced.
 */
using Shell.Account;
using Shell.Core;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Router;

/// <summary>Reconnecting after a lost connection, and the SDK logout that returns to login.</summary>
public sealed class ReconnectTests : IDisposable
{
    private readonly ShellTestWorld mWorld = new();
    private readonly RouterScope mScope;

    public ReconnectTests()
    {
        mWorld.Boot();
        // The platform singleton is dropped after booting so that the next GetInstance builds it
        // with an activity present; the logout test casts that platform to AndroidPlatform.
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = new DesktopActivity();
        mScope = new RouterScope();
    }

    public void Dispose()
    {
        mScope.Dispose();
        PlatformManager.DisposeInstance();
        mWorld.Dispose();
    }

    [Fact]
    public void Reconnect_while_not_logged_in_restarts_the_socket_and_asks_for_no_entry()
    {
        mScope.Router.Start("127.0.0.1", 1);
        // Start records prompts of its own; clearing them leaves only what Reconnect causes.
        mScope.Prompts.Events.Clear();
        var login = ModelManager.GetModel<LoginModel>();

        GameManager.GetInstance().Reconnect();

        Assert.Equal(["wait"], mScope.Prompts.Events); // the router connects again to the remembered address
        Assert.False(login.HasObserver(LoginEventType.ENTER_SUCCEED));
        Assert.False(login.HasObserver(LoginEventType.ENTER_FAILED));
    }

    [Fact]
    public void Reconnect_while_logged_in_asks_the_scripts_to_enter_and_listens_for_one_result_only()
    {
        Config.IsLogined = true;
        var login = ModelManager.GetModel<LoginModel>();
        var asked = 0;
        login.AddObserver(GameManager.RECONNECT_LOGIN, _ => asked++);

        GameManager.GetInstance().Reconnect();
        Assert.Equal(1, asked);
        Assert.True(login.HasObserver(LoginEventType.ENTER_SUCCEED));

        // One failure must remove the success observer too, or a later ENTER_SUCCEED would still
        // be handled for an attempt that has ended.
        login.NotifyAnObserver(LoginEventType.ENTER_FAILED, "x");
        Assert.False(login.HasObserver(LoginEventType.ENTER_SUCCEED));
        Assert.False(login.HasObserver(LoginEventType.ENTER_FAILED));
    }

    [Fact]
    public void An_sdk_logout_returns_the_game_to_login()
    {
        Config.IsLogined = true;
        var login = ModelManager.GetModel<LoginModel>();
        var adapter = (AndroidPlatform)PlatformManager.GetInstance().Platform!;

        adapter.OnMessage("V3D_logoutCallBack", "1,bye");

        Assert.False(Config.IsLogined);
        Assert.NotSame(login, ModelManager.GetModel<LoginModel>());
    }
}
