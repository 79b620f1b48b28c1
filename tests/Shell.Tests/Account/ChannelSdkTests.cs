/*
 * Exercises the SDK bridge from both ends: calls on PlatformManager pass through the adapter to a
 * DesktopActivity that records them, and answers return through the adapter's OnMessage. Events
 * then go to the native callback (mNative), the script handler (mScript) or both, and the tests
 * check who was told. The constructor runs enough frames for the init answer to arrive, so each
 * test begins with an initialised SDK. Manager and activity are static, so they are replaced
 * before a test and reset after it.
 */
using Shell.Account;
using Shell.Core;
using Shell.Tests.Router.Support;
using Shell.Util;

namespace Shell.Tests.Account;

/// <summary>The channel SDK bridge with the desktop stand-in of the Android side, answers injected where a case needs them.</summary>
public sealed class ChannelSdkTests : IDisposable
{
    private readonly ShellTestWorld mWorld = new();
    private readonly DesktopActivity mActivity = new();
    private readonly List<(string Type, object? Data)> mNative = new();
    private readonly RecordingScriptFunction mScript = new();
    private readonly PlatformManager mManager;
    private readonly GoogleIbexAndroidPlatform mAdapter;

    /// <summary>
    /// The activity is set before GetInstance, so the new manager and its adapter meet the
    /// recording one from the start. Both handlers are attached before the frames run; attached
    /// later, they would miss the init event.
    /// </summary>
    public ChannelSdkTests()
    {
        mWorld.Boot();
        DebugLog.Clear();
        Config.IsLog = true;
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = mActivity;
        mManager = PlatformManager.GetInstance();
        mManager.Callback = (type, data) => mNative.Add((type, data));
        mManager.LuaHandler = mScript;
        // The cast also checks the choice of platform: any other adapter type would fail every
        // test here in the constructor.
        mAdapter = (GoogleIbexAndroidPlatform)mManager.Platform!;
        mWorld.Frames(3); // start: the adapter asks the SDK to initialise, the desktop side answers a frame later
    }

    public void Dispose()
    {
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = new DesktopActivity();
        mWorld.Dispose();
        DebugLog.Clear();
    }

    /// <summary>
    /// Each recorded call holds the event type at index 0 and its data at index 1.
    /// </summary>
    private static string[] ScriptEvents(RecordingScriptFunction script) => script.Calls.Select(c => (string)c[0]!).ToArray();

    [Fact]
    public void Start_initialises_the_sdk_and_the_desktop_answer_fills_the_device_facts()
    {
        Assert.Equal("V3DSDKInit", mActivity.Calls[0]);
        Assert.Contains("启动GoogleIbexAndroidPlatform！！！", DebugLog.Snapshot());
        Assert.Equal(("desktop-udid", "1004", "Game", "0"), (mAdapter.udid, mAdapter.appid, Config.GameName, Config.Channel));
        Assert.Equal([PlatformEventType.SDK_INIT], ScriptEvents(mScript));
        Assert.Equal(mActivity.InitAnswer, mScript.Calls[0][1]);
        Assert.Empty(mNative); // the native handler gets no init event

        mManager.Initialize();
        Assert.Equal(PlatformTarget.GoogleIbexAndroid, Config.Target);
    }

    [Fact]
    public void An_init_answer_whose_status_field_is_zero_changes_nothing()
    {
        // The constructor's init event is already recorded, so it is cleared to make the emptiness
        // check below speak for the injected answer alone.
        mScript.Calls.Clear();
        var channel = Config.Channel;
        mAdapter.udid = "before";

        // The device part after the bar is filled in, so the unchanged udid and channel come from
        // the zero status and not from missing data.
        mAdapter.OnMessage("V3D_initCallBack", "0,0,0,0,0,x|Other,u2,a2,v2,t2,d2,dv2,m2,p2,77");

        Assert.Equal(("before", channel), (mAdapter.udid, Config.Channel));
        Assert.Empty(mScript.Calls);
        Assert.Contains("V3D_initCallBack 初始化回调异常！", DebugLog.Snapshot());
    }

    [Fact]
    public void A_successful_login_outside_the_game_reaches_both_handlers_with_code_and_device_fields()
    {
        mManager.Login("");
        // The desktop answer does not arrive inside Login but in a later frame, so the frames must
        // run before the handlers are checked.
        mWorld.Frames(2);

        Assert.Contains("V3DSDKLogin", mActivity.Calls);
        var (type, data) = Assert.Single(mNative);
        Assert.Equal(PlatformEventType.SDK_LOGIN, type);
        var login = Assert.IsType<ASObject>(data);
        Assert.Equal((1, mActivity.LoginAnswer, "desktop-udid", "0"), (login["code"], login["data"], login["udid"], login["channel_id"]));
        // Both handlers get the same ASObject instance, so a change made by one is visible to the
        // other.
        Assert.Same(login, mScript.Calls[^1][1]);
        Assert.Contains("V3D_loginCallBack---desktop-player", DebugLog.Snapshot());
    }

    [Fact]
    public void A_login_during_the_game_is_kept_and_delivered_by_the_next_login_without_asking_the_sdk()
    {
        // While IsLogined is true, a successful login answer is treated as an account switch: the
        // native handler gets SDK_LOGOUT with the raw text, and the adapter keeps the answer.
        Config.IsLogined = true;
        mAdapter.OnMessage("V3D_loginCallBack", "1,switched-account");

        Assert.Equal([(PlatformEventType.SDK_LOGOUT, (object?)"1,switched-account")], mNative);
        Assert.True(mAdapter.HasKeptLogin);

        Config.IsLogined = false;
        var callsBefore = mActivity.Calls.Count;
        mManager.Login("");

        // No frame runs after Login: the kept answer is delivered within the call, the SDK is not
        // asked, and HasKeptLogin drops to false so that it is used once.
        Assert.Equal(callsBefore, mActivity.Calls.Count);
        Assert.Equal(PlatformEventType.SDK_LOGIN, mNative[^1].Type);
        Assert.Equal("1,switched-account", ((ASObject)mNative[^1].Data!)["data"]);
        Assert.False(mAdapter.HasKeptLogin);
    }

    [Fact]
    public void A_failed_login_goes_to_the_scripts_only_with_its_code()
    {
        mScript.Calls.Clear();
        // The number before the comma becomes the integer code, here -3. Only the scripts hear of
        // a failure, so native code cannot rely on being told.
        mAdapter.OnMessage("V3D_loginCallBack", "-3,cancelled");

        Assert.Empty(mNative);
        var call = Assert.Single(mScript.Calls);
        Assert.Equal(PlatformEventType.SDK_LOGIN, call[0]);
        Assert.Equal(-3, ((ASObject)call[1]!)["code"]);
        Assert.Contains("V3D_loginCallBack 登录回调异常！", DebugLog.Snapshot());
    }

    [Fact]
    public void The_push_queue_call_only_logs()
    {
        var callsBefore = mActivity.Calls.Count;
        // The argument splits into function 5001, key 7 and time 60. The time is logged as 60000,
        // a thousand times the input, and nothing is passed on to the activity.
        mManager.LuaCallPlatform("5001,7,60");

        Assert.Equal(callsBefore, mActivity.Calls.Count);
        var log = DebugLog.Snapshot();
        Assert.Equal("LuaCallPlatform ==> 添加推送队列 key:7  time：60000", log[^1]);
        Assert.DoesNotContain(log, line => line.StartsWith("ExtraFunction----", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1,enter", "LuaCallPlatform ==> 调用SDK进入游戏方法")]
    [InlineData("9995", "LuaCallPlatform ==> 调用SDK注销方法")]
    [InlineData("42,x", "LuaCallPlatform ==> 调用SDKExtra其他方法")]
    public void Other_platform_calls_are_logged_and_passed_on_as_extra_functions(string arg, string line)
    {
        mManager.LuaCallPlatform(arg);

        Assert.Contains(line, DebugLog.Snapshot());
        Assert.Contains("ExtraFunction----" + arg, DebugLog.Snapshot());
        // The argument goes down whole, number included, so "1,enter" is recorded as
        // V3DSDKExtraFuntion(1,enter). The spelling is part of the recorded text and must match
        // exactly.
        Assert.Equal("V3DSDKExtraFuntion(" + arg + ")", mActivity.Calls[^1]);
    }

    [Fact]
    public void Extra_function_9994_forgets_the_kept_login_and_calls_nothing()
    {
        // An answer is kept only if it arrives while IsLogined is true, so the flag is raised just
        // for the injection.
        Config.IsLogined = true;
        mAdapter.OnMessage("V3D_loginCallBack", "1,kept");
        Config.IsLogined = false;
        var callsBefore = mActivity.Calls.Count;

        mManager.ExtraFunction("9994,clear");

        Assert.Equal(callsBefore, mActivity.Calls.Count);
        Assert.False(mAdapter.HasKeptLogin);
        mManager.Login("");
        Assert.Equal("V3DSDKLogin", mActivity.Calls[^1]); // nothing kept: the SDK is asked again
    }

    [Fact]
    public void A_fast_login_on_the_desktop_ends_in_an_sdk_login_for_the_scripts()
    {
        using var prompts = new RouterScope();
        // The handler is assigned again after the scope is created, so mScript receives the events
        // whatever the scope has set up.
        mManager.LuaHandler = mScript;
        var model = ModelManager.GetModel<LoginModel>();
        mScript.Calls.Clear();

        model.DoFastLogin(new AccountValue { username = "alice", password = "pw" });
        mWorld.Frames(2);

        Assert.Equal("alice", model.LoginAccount.username);
        Assert.Equal([PlatformEventType.SDK_LOGIN], ScriptEvents(mScript));
        Assert.Equal(1, ((ASObject)mScript.Calls[0][1]!)["code"]);
    }
}
