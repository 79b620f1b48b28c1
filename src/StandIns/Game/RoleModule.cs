/*
 * Carries a character from creation through entering to renaming, with the state kept in the
 * account store and in the connection's PlayerSession. Create and enter first pass Authorise,
 * which needs the user id and check key left by LoginModule. Enter then sets Entered, the flag
 * that rename and the sign-in module test, and goes on to the daily grant. Refusals travel out of
 * the store callbacks as text, null meaning success, and become the reply's message.
 */
using Shell.Account;
using StandIns.Accounts;

namespace StandIns.Game;

/// <summary>
/// Module 1: create (1), enter (2) and rename (10). Create and enter must carry the user id logged in on this
/// connection and the check key issued with that login; rename needs an entered character. The first enter of a
/// day (UTC) also grants the day's refill and sends it as user pushes: 100-101 refills the order points, 100-112
/// adds the daily VIP points; later enters that day get neither.
/// </summary>
public sealed class RoleModule(AccountStore store, Func<DateTimeOffset>? clock = null)
{
    /// <summary>
    /// Decides which day a grant belongs to; a caller can pass its own clock to choose the day.
    /// </summary>
    private readonly Func<DateTimeOffset> mClock = clock ?? (() => DateTimeOffset.UtcNow);

    public const int Dest = LoginModel.RoleDest;
    public const int DailyVipPoints = 5;

    public Task Handle(GameSession session, ClientFrame request) => request.Cmd switch
    {
        LoginModel.CreateCmd => Create(session, request),
        LoginModel.EnterCmd => Enter(session, request),
        LoginModel.RenameCmd => Rename(session, request),
        _ => Unknown(request),
    };

    private static Task Unknown(ClientFrame request)
    {
        Console.Error.WriteLine($"game: module {Dest} has no action {request.Cmd}");
        return Task.CompletedTask;
    }

    /// <summary>
    /// The checks and the insertion share one update, so the name is tested against the same data
    /// the character is added to. Authorise must stay first: the lines after it read UserId without
    /// a null check.
    /// </summary>
    private async Task Create(GameSession session, ClientFrame request)
    {
        var args = request.Args ?? new ASObject();
        var nickname = (args.GetValueOrDefault("userName") as string ?? "").Trim();
        // Int gives -1 for a missing or unusable value, which the creation below turns into 1, as
        // it does any number but 1 and 2.
        var sex = Int(args, "sex_id");
        var now = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var refusal = store.Update(data =>
        {
            if (Authorise(session, data, args) is { } denied) return (denied, false);
            if (NameProblem(data, nickname) is { } bad) return (bad, false);
            if (data.Characters.ContainsKey(LoginModule.Key(PlayerSessions.Of(session).UserId!.Value))) return ("角色已存在", false);
            var userId = PlayerSessions.Of(session).UserId!.Value;
            data.Characters[LoginModule.Key(userId)] = NewCharacter(userId, nickname, sex is 1 or 2 ? sex : 1);
            return ((string?)null, true);
        });
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd,
            new ASObject { ["actionResult"] = Replies.Result(refusal is null, refusal ?? "", now) });
    }

    /// <summary>
    /// The reply goes out before the daily grant, so it shows the character as it was: a new one
    /// enters with 60 orders, and the push that follows raises them to 100. Entered is set only
    /// once the reply was sent without an exception.
    /// </summary>
    private async Task Enter(GameSession session, ClientFrame request)
    {
        var args = request.Args ?? new ASObject();
        var (refusal, user) = store.Read(data =>
        {
            if (Authorise(session, data, args) is { } denied) return (denied, (UserValue?)null);
            if (!data.Characters.TryGetValue(LoginModule.Key(PlayerSessions.Of(session).UserId!.Value), out var character))
                return ("请先创建角色", (UserValue?)null);
            return ((string?)null, (UserValue?)character);
        });
        var reply = new ASObject { ["actionResult"] = Replies.Result(user is not null, refusal ?? "") };
        if (user is not null) reply["user"] = Replies.ToObject(user);
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
        if (user is null) return;
        PlayerSessions.Of(session).Entered = true;
        await SendDailyPushes(session, user.id);
    }

    /// <summary>
    /// Needs an existing character, which Enter has just looked up; the indexer below would throw
    /// without one.
    /// </summary>
    private async Task SendDailyPushes(GameSession session, int userId)
    {
        // Whole days since the Unix epoch, by integer division: second 172799 is still day 1 and
        // 172800 starts day 2, at midnight UTC.
        var today = (int)(mClock().ToUnixTimeSeconds() / 86400);
        var orders = store.Update(data =>
        {
            var key = LoginModule.Key(userId);
            // The day is kept in the store by user, not by connection, so logging in again the
            // same day finds it and grants nothing. Null also suppresses both pushes.
            if (data.DailyGrants.TryGetValue(key, out var last) && last == today) return ((int?)null, false);
            data.DailyGrants[key] = today;
            var character = data.Characters[key];
            // Orders are set to the maximum, so unused ones don't add up over days, while VIP
            // points accumulate.
            character.orders = character.orders_max;
            character.vip_point += DailyVipPoints;
            return ((int?)character.orders, true);
        });
        if (orders is not { } refilled) return;
        // Sequence number 0 is used for both pushes, as they answer no request. This one carries
        // the new value.
        await Replies.SendAsync(session, 0, GlobalModel.UserDest, GlobalModel.UpdateUserCmd,
            new ASObject { ["list"] = new object[] { Replies.Change("orders", refilled) } });
        // This one carries the amount added: going from 10 to 15 points sends "5".
        await Replies.SendAsync(session, 0, GlobalModel.UserDest, GlobalModel.ChangeUserCmd,
            new ASObject { ["list"] = new object[] { Replies.Change("vip_point", DailyVipPoints) } });
    }

    /// <summary>
    /// Takes no check key; it relies on Entered, which is set only after Enter has passed Authorise
    /// on this connection.
    /// </summary>
    private async Task Rename(GameSession session, ClientFrame request)
    {
        var nickname = (request.Args?.GetValueOrDefault("nickname") as string ?? "").Trim();
        var player = PlayerSessions.Of(session);
        var refusal = store.Update(data =>
        {
            if (!player.Entered || player.UserId is not { } userId) return ("请先进入游戏", false);
            // The character's own present name is among those searched, so it counts as used too.
            if (NameProblem(data, nickname) is { } bad) return (bad, false);
            data.Characters[LoginModule.Key(userId)].nickname = nickname;
            return ((string?)null, true);
        });
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd,
            new ASObject { ["actionResult"] = Replies.Result(refusal is null, refusal ?? "") });
    }

    /// <summary>Why the request may not act for its account: not logged in here, another user id, or a wrong check key.</summary>
    private static string? Authorise(GameSession session, StoreData data, ASObject args)
    {
        // Reads the user from the connection and uses the id in the request only for comparison,
        // so a request can't choose another account.
        var player = PlayerSessions.Of(session);
        if (player.UserId is not { } userId || Int(args, "user_id") != userId) return "请先登录";
        // An account that isn't found gives an empty key, and the length test below refuses that
        // before comparing, so an empty sign can't match it.
        var key = data.Accounts.TryGetValue(player.UserName, out var account) ? account.CheckKey : "";
        var sign = args.GetValueOrDefault("sign") as string ?? "";
        // The comparison takes a time that doesn't depend on where the bytes differ; unequal
        // lengths give false.
        var matches = key.Length > 0 && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(sign), System.Text.Encoding.ASCII.GetBytes(key));
        return matches ? null : "验证失败，请重新登录";
    }

    private static string? NameProblem(StoreData data, string nickname)
    {
        // Callers trim the name first, so blanks alone count as empty. Length counts UTF-16 units:
        // a character outside the basic plane, such as many emoji, takes two of the twelve.
        if (nickname.Length is < 1 or > 12) return "名字需为1-12个字";
        // An exact comparison, so "Ann" and "ann" are different names.
        return data.Characters.Values.Any(c => c.nickname == nickname) ? "名字已被使用" : null;
    }

    /// <summary>
    /// Expects sex to be 1 or 2, as Create ensures; the hero id follows from it, so 2 gives hero
    /// 1002, who is also the only entry in form_data.
    /// </summary>
    private static UserValue NewCharacter(int userId, string nickname, int sex) => new()
    {
        id = userId,
        accountId = LoginModule.Key(userId),
        nickname = nickname,
        level = 1,
        hero_id = 1000 + sex,
        sex = sex,
        max_exp = 100,
        is_newer = 1,
        orders = 60,
        orders_max = 100,
        form_data = [1000 + sex],
        resource =
        [
            new CommRewardVO { bid = UserValue.GoldBid, ctype = "gold", num = 100 },
            new CommRewardVO { bid = UserValue.SilverBid, ctype = "silver", num = 10000 },
        ],
    };

    /// <summary>
    /// Accepts whole numbers sent as int or double: 7.0 gives 7, while 7.5, text, a missing field
    /// or a double outside the int range gives -1. The range test comes before the cast, which
    /// would otherwise yield a meaningless number.
    /// </summary>
    private static int Int(ASObject args, string key) =>
        args.GetValueOrDefault(key) switch
        {
            int i => i,
            double d when d == Math.Floor(d) && Math.Abs(d) < int.MaxValue => (int)d,
            _ => -1,
        };
}
