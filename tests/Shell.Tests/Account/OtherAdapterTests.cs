/*
 * Sends five Android platform adapters comma-separated answers and checks where each one puts the
 * fields. Attach connects an adapter to the recorders: mNative takes the events raised to Handler,
 * mScript the calls to LuaHandler, and mActivity the calls going out to the Android side. The
 * tests then read Config, the adapter's own fields or these recorders.
 */
using Shell.Account;
using Shell.Core;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Account;

/// <summary>How the five other channel adapters read the Android side's answers differently.</summary>
public sealed class OtherAdapterTests : IDisposable
{
    private readonly ShellTestWorld mWorld = new();
    private readonly DesktopActivity mActivity = new();
    private readonly List<(string Type, object? Data)> mNative = new();
    private readonly RecordingScriptFunction mScript = new();

    public OtherAdapterTests()
    {
        mWorld.Boot();
        AndroidActivity.Current = mActivity;
    }

    public void Dispose()
    {
        AndroidActivity.Current = new DesktopActivity();
        mWorld.Dispose();
    }

    private T Attach<T>(T adapter) where T : AndroidPlatform
    {
        adapter.Handler = (type, data) => mNative.Add((type, data));
        adapter.LuaHandler = mScript;
        mWorld.Frames(1); // start fetches the activity
        // Calls made while starting are dropped, so a test can compare the whole list with what it
        // caused itself.
        mActivity.Calls.Clear();
        return adapter;
    }

    /// <summary>
    /// Counted from zero, field 5 is desc|名字, whose part after the bar becomes the game name, field
    /// 6 is the udid, and fields 13 to 15 name themselves.
    /// </summary>
    private const string Init = "0,0,0,0,1,desc|名字,u,a,v,t,d,dv,m,f13,f14,f15";

    [Fact]
    public void Brisk_reads_channel_and_platform_names_from_fields_13_to_15_and_adds_the_session_to_logins()
    {
        var brisk = Attach(BriskAndroidPlatform.Create());
        brisk.V3D_initCallBack(Init);
        Assert.Equal(("f13", "f14", "f15", "u", "名字"), (Config.Channel, brisk.platformType, brisk.platformSource, brisk.udid, Config.GameName));

        // Field 0 is the status and fields 2 to 4 become userId, userName and sessionId. The
        // platform type and source come from the init answer, so that has to arrive first.
        brisk.V3D_loginCallBack("1,acc,uid7,name7,sess7");
        var login = (ASObject)Assert.Single(mNative).Data!;
        Assert.Equal(("uid7", "name7", "sess7", "f14", "f15", 1), (login["userId"], login["userName"], login["sessionId"], login["platformtype"], login["platformsource"], login["code"]));

        mScript.Calls.Clear();
        brisk.V3D_loginCallBack("0,failed");
        Assert.Empty(mScript.Calls); // a failure only resets the login screen
        brisk.V3DSDKInit();
        Assert.Equal(PlatformTarget.BriskAndroid, Config.Target);
    }

    [Fact]
    public void Ibex_logins_carry_no_code_and_its_extra_answer_reports_the_exit()
    {
        var ibex = Attach(IbexAndroidPlatform.Create());
        ibex.V3D_loginCallBack("1,acc");
        Assert.False(((ASObject)mNative[0].Data!).ContainsKey("code"));

        // Only a first field of 1 raises the exit event, so the login stays the single entry here.
        // The accepted answer is passed on whole, not split.
        ibex.V3D_extraCallBack("0,refused");
        Assert.Single(mNative);
        ibex.V3D_extraCallBack("1,bye");
        Assert.Equal((PlatformEventType.SDK_EXIT, (object?)"1,bye"), mNative[^1]);
    }

    [Fact]
    public void Wren_splits_field_14_into_game_id_and_channel()
    {
        var wren = Attach(WrenAndroidPlatform.Create());
        wren.V3D_initCallBack("0,0,0,0,1,desc,u,a,v,t,d,dv,m,p,77|ch9");
        Assert.Equal((77, "ch9"), (Config.GameId, Config.Channel));
        Assert.Equal([PlatformEventType.SDK_INIT], mScript.Calls.Select(c => (string)c[0]!));
    }

    [Fact]
    public void Heron_keeps_the_channel_and_takes_field_14_as_its_type()
    {
        var heron = Attach(HeronAndroidPlatform.Create());
        // Read before the init because Config is static and may already hold a channel; the check
        // is that Heron leaves it as it was.
        var channel = Config.Channel;
        heron.V3D_initCallBack(Init);
        Assert.Equal(("f14", channel, "名字"), (heron.chanelType, Config.Channel, Config.GameName));
    }

    [Fact]
    public void Plover_puts_the_status_first_asks_the_sdk_at_every_login_and_reports_the_role()
    {
        using var scope = new RouterScope();
        var plover = Attach(PloverSDKAndroidPlatform.Create());
        // With the status in field 0 the rest sits four places earlier than in Init: desc|名字 is
        // field 1, the udid field 2 and the mac field 8.
        plover.V3D_initCallBack("1,desc|名字,u,a,v,t,d,dv,m");
        Assert.Equal(("u", "m", "名字"), (plover.udid, plover.mac, Config.GameName));

        Config.IsLogined = true;
        plover.V3D_loginCallBack("1,acc");
        Config.IsLogined = false;
        plover.V3DSDKLogin("");
        plover.V3DSDKPay("order");
        // One entry for three calls: neither the login answer nor V3DSDKPay reaches the activity,
        // and V3DSDKLogin does so even after an accepted login.
        Assert.Equal(["V3DSDKLogin"], mActivity.Calls);

        var user = GlobalModel.GetUser();
        user.id = 5;
        user.nickname = "阿青";
        user.level = 9;
        plover.V3DSDKExtraFuntion("1002");
        Assert.StartsWith("V3DSDKExtraFuntion(1002,5,阿青,9,", mActivity.Calls[^1]);
    }
}
