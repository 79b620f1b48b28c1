/*
 * Routes a form request by its path to one handler, which turns the fields into a text or JSON
 * answer. Signed handlers first recompute an MD5 over some fields plus a shared secret, and the
 * visitor and Lark ones then hold the sent time against the clock; a failed check returns its
 * refusal before the store is touched. Account changes run in a callback given to the store's
 * Update, and the callback returns the answer with a flag that is true only where it changed the
 * data. Launch points bypass the store and collect in a list in memory.
 */
using System.Globalization;
using System.Text.Json;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using StandIns.Http;

namespace StandIns.Accounts;

/// <summary>
/// The account web services: registrations and visitor accounts answered as "ok:..." or "fail:code:message" texts,
/// the Lark platform's register and login answered in JSON, and launch-logging points. Every request's signature is
/// checked against the shared deployment settings; a wrong one is refused.
/// </summary>
public sealed class AccountService(AccountStore store, Func<DateTimeOffset>? clock = null)
{
    /// <summary>How far a signed time may be from the service's clock.</summary>
    public const int TimeWindowSeconds = 300;

    /// <summary>
    /// Read anew at each time check, so a caller can pass a clock of its own to control which
    /// signed times are accepted.
    /// </summary>
    private readonly Func<DateTimeOffset> mClock = clock ?? (() => DateTimeOffset.UtcNow);

    /// <summary>Launch-logging points received, in order: (platform, point).</summary>
    public List<(string Platform, string Point)> LaunchPoints { get; } = new();

    public FormResponse Handle(FormRequest request)
    {
        if (request.Method != "POST") return FormResponse.NotFound;
        switch (request.Path)
        {
            case LoginModel.RegisterPath or LoginModel.RobinRegisterPath or LoginModel.GleeRegisterPath:
                return FormResponse.Text(Register(request));
            case "/api/test/register.php":
                // unsigned: a service with release settings has no such door
                return DeploymentSettings.Current.IsDevelopment ? FormResponse.Text(TestRegister(request)) : FormResponse.NotFound;
            case LoginModel.VisitorPath:
                return FormResponse.Text(Visitor(request));
            case LoginModel.LarkRegisterPath:
                return FormResponse.Json(LarkRegister(request));
            case LoginModel.LarkLoginPath:
                return FormResponse.Json(LarkLogin(request));
        }
        // The platform name sits in the middle of this path, so it cannot be a constant case
        // above.
        if (request.Path.StartsWith("/api/", StringComparison.Ordinal) && request.Path.EndsWith("/recordPoint.php", StringComparison.Ordinal))
            return FormResponse.Text(RecordPoint(request));
        return FormResponse.NotFound;
    }

    private string Register(FormRequest request)
    {
        var username = request.Field("username");
        if (!SameDigest(request.Field("token"), MD5.GetMd5String(username + AccountSettings.AccountSecret)))
            return "fail:3:签名错误";
        return CreateAccount(username, request.Field("password"));
    }

    private string TestRegister(FormRequest request)
    {
        if (request.Field("password") != request.Field("repassword")) return "fail:4:两次密码不一致";
        return CreateAccount(request.Field("username"), request.Field("password"));
    }

    /// <summary>
    /// Both registrations end here and so share the same limits. The look-up and the insert stay in
    /// one Update callback because AddAccount would overwrite an existing name.
    /// </summary>
    private string CreateAccount(string username, string password)
    {
        if (!IsName(username)) return "fail:1:账号需为4-20位字母或数字";
        if (password.Length is < 4 or > 32) return "fail:1:密码需为4-32位";
        return store.Update(data =>
        {
            if (data.Accounts.ContainsKey(username)) return ("fail:2:账号已存在", false);
            AddAccount(data, username, password);
            return ("ok:" + username, true);
        });
    }

    private string Visitor(FormRequest request)
    {
        var timestamp = request.Field("timestamp");
        if (!SameDigest(request.Field("token"), MD5.GetMd5String(timestamp + AccountSettings.AccountSecret)))
            return "fail:3:签名错误";
        if (!WithinWindow(timestamp)) return "fail:5:时间戳无效";
        return store.Update(data =>
        {
            string name;
            // The counter advances on a collision too, since a name of this form can also be
            // registered by a user: with guest00007 taken, the next try is guest00008. D5 pads to
            // five digits and lets larger numbers grow longer.
            do name = "guest" + (data.NextVisitor++).ToString("D5", CultureInfo.InvariantCulture);
            while (data.Accounts.ContainsKey(name));
            var password = AccountStore.NewToken()[..10];
            AddAccount(data, name, password);
            return ("ok:" + name + ":" + password, true);
        });
    }

    private string LarkRegister(FormRequest request)
    {
        if (CheckLark(request) is { } refusal) return refusal;
        var username = request.Field("username");
        if (!IsName(username)) return LarkAnswer(0, "账号需为4-20位字母或数字");
        return store.Update(data =>
        {
            if (data.LarkAccounts.ContainsKey(username)) return (LarkAnswer(0, "账号已存在"), false);
            var (salt, digest) = AccountStore.Protect(request.Field("passwd"));
            // The Uid comes from the count before this account is inserted: the first gets 900001,
            // the third 900003. It stays unique only while accounts are not removed.
            var account = new StoredLarkAccount
            {
                Uid = (900000 + data.LarkAccounts.Count + 1).ToString(CultureInfo.InvariantCulture),
                Salt = salt,
                PasswdDigest = digest,
                Token = AccountStore.NewToken(),
            };
            data.LarkAccounts[username] = account;
            return (LarkAnswer(1, "注册成功", account), true);
        });
    }

    private string LarkLogin(FormRequest request)
    {
        if (CheckLark(request) is { } refusal) return refusal;
        var username = request.Field("username");
        return store.Update(data =>
        {
            // An unknown name and a wrong password share one answer, so this reply does not tell
            // whether the name exists.
            if (!data.LarkAccounts.TryGetValue(username, out var account) || !AccountStore.Matches(account.Salt, account.PasswdDigest, request.Field("passwd")))
                return (LarkAnswer(0, "账号或密码错误"), false);
            // A successful login replaces the stored token, so the one handed out before no longer
            // matches the record.
            account.Token = AccountStore.NewToken();
            return (LarkAnswer(1, "登录成功", account), true);
        });
    }

    /// <summary>A refusal for a Lark request with a wrong application, signature or time; none when it is sound.</summary>
    private string? CheckLark(FormRequest request)
    {
        if (request.Field("appid") != LoginModel.LarkAppId) return LarkAnswer(0, "应用无效");
        // The client must build the identical text: these four fields in this order, with the key
        // directly after the username and no separator.
        var source = "appid=" + request.Field("appid") + "&passwd=" + request.Field("passwd") + "&time=" + request.Field("time") +
                     "&username=" + request.Field("username") + AccountSettings.LarkSignKey;
        if (!SameDigest(request.Field("sign"), MD5.GetMd5String(source))) return LarkAnswer(0, "签名错误");
        return WithinWindow(request.Field("time")) ? null : LarkAnswer(0, "时间无效");
    }

    private string RecordPoint(FormRequest request)
    {
        var expected = MD5.GetMd5String(request.Field("ts") + request.Field("point") + AccountSettings.LaunchLogSalt);
        if (!SameDigest(request.Field("sign"), expected)) return "fail";
        // Keeps what lies between the two fixed parts: "/api/ios/recordPoint.php" gives "ios".
        var platform = request.Path["/api/".Length..^"/recordPoint.php".Length];
        // Code that reads the list while requests are running needs this same lock.
        lock (LaunchPoints) LaunchPoints.Add((platform, request.Field("point")));
        return "ok";
    }

    /// <summary>
    /// A refusal passes no account and still carries the "data" key, with null as its value.
    /// </summary>
    private static string LarkAnswer(int retcode, string res, StoredLarkAccount? account = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["retcode"] = retcode,
            ["res"] = res,
            ["data"] = account is null ? null : new Dictionary<string, string> { ["token"] = account.Token, ["uid"] = account.Uid },
        });

    private static void AddAccount(StoreData data, string username, string password)
    {
        var (salt, digest) = AccountStore.Protect(password);
        data.Accounts[username] = new StoredAccount { UserId = data.NextUserId++, Salt = salt, PasswordDigest = digest };
    }

    /// <summary>
    /// The limit itself is accepted: with the clock at 1000, times 700 to 1300 pass and 699 does
    /// not. Text that is no integer counts as outside.
    /// </summary>
    private bool WithinWindow(string seconds) =>
        long.TryParse(seconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out var time)
        && Math.Abs(mClock().ToUnixTimeSeconds() - time) <= TimeWindowSeconds;

    /// <summary>
    /// Only the given digest is lowercased, so the expected one must already be lowercase.
    /// Different lengths compare as unequal, which refuses an empty token.
    /// </summary>
    private static bool SameDigest(string given, string expected) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(given.ToLowerInvariant()), System.Text.Encoding.ASCII.GetBytes(expected));

    /// <summary>
    /// Excluding ":" also keeps a name from breaking the colon-separated answers.
    /// </summary>
    private static bool IsName(string name) => name.Length is >= 4 and <= 20 && name.All(char.IsAsciiLetterOrDigit);
}
