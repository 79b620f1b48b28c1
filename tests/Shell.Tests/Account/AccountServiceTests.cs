/*
 * Drives LoginModel against an AccountService that runs behind a real HTTP server in the same
 * process. InitializeAsync builds the world, server, settings and router scope, then records the
 * model's register and login notes in mNotes. A test calls the model, pumps frames through Next
 * until a note arrives, and compares its name and data. Requests that the model would not send
 * itself are posted directly through PostAsync or mHttp.
 */
using System.Globalization;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Router.Support;
using StandIns.Accounts;
using StandIns.Http;

namespace Shell.Tests.Account;

/// <summary>The login model's HTTP account services against the account stand-in, over real HTTP on loopback.</summary>
public sealed class AccountServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Every test has its own folder, so account names and guest numbers start afresh.
    /// </summary>
    private readonly string mData = Directory.CreateTempSubdirectory("accounts-").FullName;
    private readonly ShellTestWorld mWorld = new();
    private AccountService mService = null!;
    private FormServer mServer = null!;
    private AccountSettingsScope mSettings = null!;
    private RouterScope mScope = null!;
    private LoginModel mModel = null!;
    /// <summary>
    /// Filled by the observers in order of arrival, so the last entry is the latest answer.
    /// </summary>
    private readonly List<(string Name, object? Data)> mNotes = new();
    private static readonly HttpClient mHttp = new();

    public Task InitializeAsync()
    {
        mWorld.Boot();
        mService = new AccountService(new AccountStore(mData));
        // Port 0 lets the system choose a free port, so the server must be started before the
        // settings can be given mServer.Port.
        mServer = new FormServer(0, mService.Handle, null).Start();
        mSettings = new AccountSettingsScope(mServer.Port);
        // Discarded here and again in DisposeAsync, so that no platform instance made under
        // another activity is carried from one test to the next.
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = new DesktopActivity();
        mScope = new RouterScope();
        mModel = ModelManager.GetModel<LoginModel>();
        mModel.SetChannel(new ChannelValue { name = "本地", host = "127.0.0.1", port = 1 }, false);
        foreach (var name in new[] { LoginModel.REGISTER_SUCCEED, LoginModel.REGISTER_FAILED, LoginModel.LOGIN_SUCCEED, LoginModel.LOGIN_FAILED })
            mModel.AddObserver(name, data => mNotes.Add((name, data)));
        return Task.CompletedTask;
    }

    /// <summary>
    /// The server stops before the folder is deleted, since the service behind it keeps its account
    /// file there.
    /// </summary>
    public async Task DisposeAsync()
    {
        mScope.Dispose();
        PlatformManager.DisposeInstance();
        mSettings.Dispose();
        await mServer.DisposeAsync();
        mWorld.Dispose();
        Directory.Delete(mData, recursive: true);
    }

    /// <summary>
    /// Waits for a note newer than those present at the time of the call, so it must come straight
    /// after the request. A note raised synchronously by the request is already counted and would
    /// make it time out; such notes are read from mNotes directly. If several arrive in one pump,
    /// only the last is returned.
    /// </summary>
    private (string Name, object? Data) Next()
    {
        var count = mNotes.Count;
        Assert.True(mScope.PumpUntil(() => mNotes.Count > count), "no answer");
        return mNotes[^1];
    }

    /// <summary>
    /// Returns the body whatever the HTTP status is, so a test that cares about the status has to
    /// post through mHttp itself.
    /// </summary>
    private async Task<string> PostAsync(string path, Dictionary<string, string> fields)
    {
        using var response = await mHttp.PostAsync("http://127.0.0.1:" + mServer.Port + path, new FormUrlEncodedContent(fields));
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The registration paths share one set of names: alice01 is refused on the second path even
    /// with another password. The name "x" fails on the length rule of 4 to 20 characters.
    /// </summary>
    [Fact]
    public void Registration_is_accepted_once_per_name_on_every_registration_path()
    {
        mModel.DoRegister("alice01", "secret1");
        Assert.Equal((LoginModel.REGISTER_SUCCEED, (object?)"alice01"), Next());
        mModel.DoRobinRegister("alice01", "other");
        Assert.Equal((LoginModel.REGISTER_FAILED, (object?)"账号已存在"), Next());
        mModel.DoGleeRegister("bob0001", "secret2");
        Assert.Equal((LoginModel.REGISTER_SUCCEED, (object?)"bob0001"), Next());
        mModel.DoTestRegister("carol01", "secret3");
        Assert.Equal((LoginModel.REGISTER_SUCCEED, (object?)"carol01"), Next());
        mModel.DoRegister("x", "secret1");
        Assert.Equal((LoginModel.REGISTER_FAILED, (object?)"账号需为4-20位字母或数字"), Next());
    }

    [Fact]
    public async Task With_release_settings_the_unsigned_test_registration_is_refused_by_client_and_service()
    {
        // The development settings are undone before the release ones are applied, and
        // DisposeAsync later undoes whichever scope is in the field.
        mSettings.Dispose();
        mSettings = new AccountSettingsScope(mServer.Port, development: false);

        mModel.DoTestRegister("dave001", "secret4");
        // The client refuses without sending anything, so the note is there at once and Next would
        // wait in vain. The direct post that follows shows that the service refuses on its own
        // too.
        Assert.Equal((LoginModel.REGISTER_FAILED, (object?)LoginModel.TestRegisterRefused), mNotes[^1]);
        using var response = await mHttp.PostAsync("http://127.0.0.1:" + mServer.Port + "/api/test/register.php",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "dave001", ["password"] = "secret4", ["repassword"] = "secret4" }));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
        // the signed registration still works
        mModel.DoRegister("dave001", "secret4");
        Assert.Equal((LoginModel.REGISTER_SUCCEED, (object?)"dave001"), Next());
    }

    [Fact]
    public void A_visitor_account_is_issued_and_becomes_the_account_in_use()
    {
        mModel.GetVisitorAccount();
        // The wait prompt appears before any frame is pumped, and "hide" has to be the latest
        // event once the answer is in.
        Assert.Equal("wait with time-out", mScope.Prompts.Events[^1]);
        Assert.True(mScope.PumpUntil(() => mModel.LoginAccount.username != ""));

        // The first guest of an empty store gets number 1, padded to five digits.
        Assert.Equal("guest00001", mModel.LoginAccount.username);
        Assert.Equal(10, mModel.LoginAccount.password.Length);
        Assert.Equal("hide", mScope.Prompts.Events[^1]);
    }

    [Fact]
    public void Lark_registration_then_login_keeps_the_platform_token()
    {
        mModel.DoAppleStoreLarkRegister("larkuser", "pw1234");
        Assert.Equal((LoginModel.REGISTER_SUCCEED, (object?)"注册成功"), Next());
        // Kept from the registration so that the id after the login can be compared with it. The
        // failed login in between must not disturb it.
        var registeredUid = mModel.Uid;

        mModel.DoAppStoreLarkLogin(new AccountValue { username = "larkuser", password = "wrong" });
        Assert.Equal((LoginModel.LOGIN_FAILED, (object?)"账号或密码错误"), Next());

        mModel.DoAppStoreLarkLogin(new AccountValue { username = "larkuser", password = "pw1234" });
        Assert.Equal(LoginModel.LOGIN_SUCCEED, Next().Name);
        Assert.Equal(registeredUid, mModel.Uid);
        Assert.Equal(32, mModel.Token.Length);
    }

    [Fact]
    public async Task Requests_with_a_wrong_signature_are_refused()
    {
        // A valid token is the MD5 of the name followed by the account secret; this one leaves the
        // secret out.
        Assert.Equal("fail:3:签名错误", await PostAsync(LoginModel.RegisterPath,
            new() { ["username"] = "mallory", ["password"] = "pw1234", ["token"] = MD5.GetMd5String("mallory") }));
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        Assert.Equal("fail:3:签名错误", await PostAsync(LoginModel.VisitorPath, new() { ["timestamp"] = now, ["token"] = "0" }));
        // Here the token is correct for its timestamp, but the time is an hour old. The answer is
        // therefore code 5 and not the signature error 3.
        var stale = (DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3600).ToString(CultureInfo.InvariantCulture);
        Assert.Equal("fail:5:时间戳无效", await PostAsync(LoginModel.VisitorPath,
            new() { ["timestamp"] = stale, ["token"] = MD5.GetMd5String(stale + AccountSettings.AccountSecret) }));

        var lark = LoginModel.LarkFields("mallory", "pw1234");
        // The other fields stay as LarkFields made them and only the sign is replaced, so the
        // refusal can come from nothing else. A retcode of "0" stands for failure in this reply.
        lark["sign"] = MD5.GetMd5String("appid=1004");
        var refusal = LoginModel.ReadLarkReply(await PostAsync(LoginModel.LarkRegisterPath, lark));
        Assert.Equal(("0", "签名错误"), (refusal["retcode"], refusal["res"]));
    }

    /// <summary>
    /// Point 1001 is sent under "android", which does not record, and 1002 under "android_vireo",
    /// which does.
    /// </summary>
    [Fact]
    public void Launch_logging_reports_signed_points_only_on_the_recording_platforms()
    {
        Config.LoggerUrl = "127.0.0.1:" + mServer.Port;
        Config.Platform = "android";
        LoginModel.SendLaunchLogging(1001);
        Config.Platform = "android_vireo";
        LoginModel.SendLaunchLogging(1002);

        Assert.True(mScope.PumpUntil(() => mService.LaunchPoints.Count > 0));
        // One more frame gives a wrongly sent point another chance to arrive before the list is
        // compared.
        mScope.Frame();
        Assert.Equal([("android_vireo", "1002")], mService.LaunchPoints);
    }

    [Fact]
    public void The_store_survives_a_new_service_over_the_same_folder()
    {
        mModel.DoRegister("keeper1", "secret1");
        Assert.Equal(LoginModel.REGISTER_SUCCEED, Next().Name);

        // A second service reads the folder that the first one wrote, so the name can only be
        // known from disk. Handle is called without HTTP, and the token is valid, which leaves the
        // taken name as the reason for the refusal.
        var again = new AccountService(new AccountStore(mData));
        var reply = again.Handle(new FormRequest("POST", LoginModel.RegisterPath, new Dictionary<string, string>
        {
            ["username"] = "keeper1",
            ["password"] = "x1234",
            ["token"] = MD5.GetMd5String("keeper1" + AccountSettings.AccountSecret),
        }));
        Assert.Equal("fail:2:账号已存在", reply.Body);
        Assert.DoesNotContain("secret1", File.ReadAllText(Path.Combine(mData, AccountStore.FileName))); // passwords only as salted digests
    }
}
