/*
 * Feeds LoginModel literal replies and server lists, and checks what it announces and keeps. The
 * constructor boots a shell world, makes a recording DesktopActivity the current one and gathers
 * six of the model's notifications in mNotes; the tests then call the model and compare the notes,
 * the prompt labels or the recorded activity calls. xUnit builds a new instance for each case, so
 * mNotes starts empty, while the platform manager and the current activity are static, which is
 * why Dispose resets them.
 */
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Router.Support;
using Shell.Ui;

namespace Shell.Tests.Account;

/// <summary>The login model's own rules: server selection, enter without account, and the account services' reply texts.</summary>
public sealed class LoginModelTests : IDisposable
{
    private readonly ShellTestWorld mWorld = new();
    private readonly DesktopActivity mActivity = new();
    private readonly RouterScope mScope;
    private readonly LoginModel mModel;
    private readonly List<(string Name, object? Data)> mNotes = new();

    public LoginModelTests()
    {
        mWorld.Boot();
        // Drops a platform left from earlier, so that the next one is made with mActivity as the
        // current activity. The SDK login checks read mActivity.Calls and would miss a call that
        // went to another activity.
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = mActivity;
        mScope = new RouterScope();
        mModel = ModelManager.GetModel<LoginModel>();
        // Assert.Single(mNotes) covers these six names together, so a reply that raised both a
        // success and a failure note would fail its test. A note outside this list is not
        // recorded.
        foreach (var name in new[] { LoginModel.SET_CHANNEL, LoginModel.ENTER_FAILED, LoginModel.REGISTER_SUCCEED, LoginModel.REGISTER_FAILED, LoginModel.LOGIN_SUCCEED, LoginModel.LOGIN_FAILED })
            mModel.AddObserver(name, data => mNotes.Add((name, data)));
        mWorld.Frames(2);
    }

    public void Dispose()
    {
        mScope.Dispose();
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = new DesktopActivity();
        mWorld.Dispose();
    }

    /// <summary>
    /// The number serves as id and port, the name as serverid and start of the host, so 二服 with 2
    /// gives 二服.example, port 2. Two servers thus differ in each field the test compares.
    /// </summary>
    private static ChannelValue Server(string name, int port) => new() { id = port, name = name, host = name + ".example", port = port, flag = 1, serverid = name };

    /// <summary>
    /// An empty name and an unlisted one both fall back to the first server; 二服 matches the second
    /// entry and is kept.
    /// </summary>
    [Theory]
    [InlineData("", "一服")]
    [InlineData("不存在", "一服")]
    [InlineData("二服", "二服")]
    public void The_default_server_is_the_last_one_used_when_listed_otherwise_the_first(string kept, string expected)
    {
        var list = new List<ChannelValue> { Server("一服", 1), Server("二服", 2) };
        var collection = new ListCollection();
        foreach (var server in list) collection.Add(server);
        mModel.SetChannelCollection(collection);
        mModel.ChannelValue.name = kept;
        var updated = new List<string>();
        // Subscribed after the list is filled and handed over, so updated holds only what
        // SetDefaultChannel raises: one entry, for the chosen server.
        collection.OnUpdateItem += c => updated.Add(((ChannelValue)c!).name);

        mModel.SetDefaultChannel();

        var chosen = list.Single(c => c.name == expected);
        Assert.Equal((LoginModel.SET_CHANNEL, (object?)chosen), Assert.Single(mNotes));
        Assert.Equal([expected], list.Where(c => c.isSelected).Select(c => c.name));
        Assert.Equal([expected], updated);
        Assert.Equal((chosen.host, chosen.port, chosen.serverid), (mModel.ChannelValue.host, mModel.ChannelValue.port, mModel.ChannelValue.serverid));
        Assert.Equal(chosen.host, Config.Host);
        Assert.NotSame(chosen, mModel.ChannelValue); // the model keeps its own copy
    }

    [Fact]
    public void No_list_or_an_empty_one_selects_nothing_and_the_xml_channel_file_empties_the_list()
    {
        // This call runs with no collection set, the later one after ParseChannelXml has emptied a
        // list that held 一服. Both must return without a note.
        mModel.SetDefaultChannel();
        var collection = new ListCollection();
        collection.Add(Server("一服", 1));
        mModel.SetChannelCollection(collection);
        mModel.ParseChannelXml("<root><dataset version=\"1\" resversion=\"2\" partversion=\"3\" resloadtype=\"0\" texturetype=\"0\" servernum=\"1\"/></root>");
        mModel.SetDefaultChannel();

        Assert.Empty(mNotes);
        Assert.Empty(mModel.ChannelCollection!);
        Assert.Equal(2, Config.ResVersion);
    }

    [Fact]
    public void Enter_without_an_account_fails_and_sends_nothing()
    {
        mModel.DoEnter();

        Assert.Equal((LoginModel.ENTER_FAILED, (object?)"请先登录一个账号!!"), Assert.Single(mNotes));
        Assert.Empty(mScope.Prompts.Events); // the socket was never started
    }

    /// <summary>
    /// Colons split the reply. What follows ok is the account name and the third field of a fail is
    /// the message, so fail:7:taken yields taken and a bare fail yields empty text. The word error
    /// gets a fixed network message instead.
    /// </summary>
    [Theory]
    [InlineData("ok:alice", LoginModel.REGISTER_SUCCEED, "alice")]
    [InlineData("fail:7:taken", LoginModel.REGISTER_FAILED, "taken")]
    [InlineData("fail", LoginModel.REGISTER_FAILED, "")]
    [InlineData("error", LoginModel.REGISTER_FAILED, "注册失败，请检查网络！")]
    public void Registration_replies(string reply, string note, string payload)
    {
        mModel.RegisterCallback(reply);
        Assert.Equal((note, (object?)payload), Assert.Single(mNotes));
    }

    [Fact]
    public void A_visitor_reply_becomes_the_account_and_during_a_fast_login_starts_the_sdk_login()
    {
        // Outside a fast login the reply only fills LoginAccount, so no label appears. Once
        // DoFastLogin has set IsAgainGetAccount, the next reply also shows a label, goes on to the
        // SDK login and clears the flag.
        mModel.GetVisitorAccountCallback("ok:guest01:pw");
        Assert.Equal(("guest01", "pw"), (mModel.LoginAccount.username, mModel.LoginAccount.password));
        Assert.Empty(mScope.Prompts.Labels);

        mModel.DoFastLogin(new AccountValue()); // no account: a visitor account is fetched first (no host here, so nothing is sent)
        Assert.True(mModel.IsAgainGetAccount);
        mModel.GetVisitorAccountCallback("ok:guest02:pw2");

        Assert.Equal("guest02", mModel.LoginAccount.username);
        Assert.Equal(["获取游客账号成功"], mScope.Prompts.Labels);
        Assert.Equal("V3DSDKLogin", mActivity.Calls[^1]);
        Assert.False(mModel.IsAgainGetAccount);
    }

    [Theory]
    [InlineData("fail:1")]
    [InlineData("error")]
    public void A_refused_visitor_reply_shows_the_failure_label(string reply)
    {
        mModel.GetVisitorAccountCallback(reply);
        Assert.Equal(["获取游客账号失败"], mScope.Prompts.Labels);
        Assert.Equal("", mModel.LoginAccount.username);
    }

    /// <summary>
    /// A retcode of 0, 2 or none at all counts as a refusal, as does text that is not JSON; the
    /// message is res, or empty without it. The word error is announced as REGISTER_FAILED in both
    /// modes, and only its text depends on isLogin.
    /// </summary>
    [Theory]
    [InlineData("{\"res\":\"密码错误\"}", true, LoginModel.LOGIN_FAILED, "密码错误")]
    [InlineData("{\"retcode\":0}", true, LoginModel.LOGIN_FAILED, "")]
    [InlineData("not json", true, LoginModel.LOGIN_FAILED, "")]
    [InlineData("{\"retcode\":\"2\",\"res\":\"账号已存在\"}", false, LoginModel.REGISTER_FAILED, "账号已存在")]
    [InlineData("error", true, LoginModel.REGISTER_FAILED, "登录失败，请检查网络！")]
    [InlineData("error", false, LoginModel.REGISTER_FAILED, "注册失败，请检查网络！")]
    [InlineData("{\"retcode\":1,\"res\":\"ok\",\"data\":{\"token\":\"t\",\"uid\":42}}", false, LoginModel.REGISTER_SUCCEED, "注册成功")]
    public void Lark_replies(string reply, bool isLogin, string note, string payload)
    {
        mModel.OnLarkReply(reply, isLogin);
        Assert.Equal((note, (object?)payload), Assert.Single(mNotes));
    }

    [Fact]
    public void An_accepted_lark_login_keeps_the_token_and_starts_the_sdk_login()
    {
        // The uid is a string here and a number in the registration row of Lark_replies; both
        // forms must be readable.
        mModel.OnLarkReply("{\"retcode\":1,\"res\":\"ok\",\"data\":{\"token\":\"abc\",\"uid\":\"900001\"}}", isLogin: true);

        Assert.Equal(("abc", "900001"), (mModel.Token, mModel.Uid));
        Assert.Equal((LoginModel.LOGIN_SUCCEED, (object?)mModel.LoginAccount), Assert.Single(mNotes));
        Assert.Equal("V3DSDKLogin", mActivity.Calls[^1]);
    }
}
