using Shell.Account;
using StandIns.Accounts;

namespace StandIns.Game;

/// <summary>
/// Module 6, daily sign-in of an entered character: status (1) tells the run of days, whether today is signed and
/// the experience of each day of a run;
/// sign (2) signs today, continuing the run from yesterday (after seven days a new run starts), grants experience
/// (levels gained on the way) and pushes the changed fields as 100-101.
/// </summary>
public sealed class SignModule(AccountStore store, Func<DateTimeOffset>? clock = null)
{
    public const int Dest = 6;
    public const int StatusCmd = 1;
    public const int SignCmd = 2;
    public const int RunLength = 7;

    private readonly Func<DateTimeOffset> mClock = clock ?? (() => DateTimeOffset.UtcNow);

    /// <summary>Experience for day <paramref name="day"/> (1 to 7) of a run.</summary>
    public static int Reward(int day) => 40 + 10 * day;

    public Task Handle(GameSession session, ClientFrame request) => request.Cmd switch
    {
        StatusCmd => Status(session, request),
        SignCmd => Sign(session, request),
        _ => Unknown(request),
    };

    private static Task Unknown(ClientFrame request)
    {
        Console.Error.WriteLine($"game: module {Dest} has no action {request.Cmd}");
        return Task.CompletedTask;
    }

    private int Today => (int)(mClock().ToUnixTimeSeconds() / 86400);

    private async Task Status(GameSession session, ClientFrame request)
    {
        var player = PlayerSessions.Of(session);
        var today = Today;
        var (days, signed) = player.Entered && player.UserId is { } userId
            ? store.Read(data => data.SignIns.TryGetValue(LoginModule.Key(userId), out var run) ? Current(run, today) : (0, false))
            : (0, false);
        var reply = new ASObject { ["actionResult"] = Replies.Result(player.Entered, player.Entered ? "" : "请先进入游戏") };
        reply["days"] = days;
        reply["signed"] = signed;
        reply["rewards"] = Enumerable.Range(1, RunLength).Select(d => (object)Reward(d)).ToArray();
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
    }

    /// <summary>The run as it stands today: broken when neither today nor yesterday is signed.</summary>
    private static (int Days, bool SignedToday) Current(StoredSignIn run, int today) =>
        run.LastDay == today ? (run.Days, true) : run.LastDay == today - 1 && run.Days < RunLength ? (run.Days, false) : (0, false);

    private async Task Sign(GameSession session, ClientFrame request)
    {
        var player = PlayerSessions.Of(session);
        var today = Today;
        var (refusal, days, changes) = store.Update(data =>
        {
            if (!player.Entered || player.UserId is not { } userId) return (("请先进入游戏", 0, (UserValue?)null), false);
            var key = LoginModule.Key(userId);
            var run = data.SignIns.TryGetValue(key, out var stored) ? stored : new StoredSignIn();
            var (before, signedToday) = Current(run, today);
            if (signedToday) return (("今日已签到", run.Days, (UserValue?)null), false);
            run.Days = before + 1;
            run.LastDay = today;
            data.SignIns[key] = run;
            var character = data.Characters[key];
            Grant(character, Reward(run.Days));
            return (((string?)null, run.Days, (UserValue?)character), true);
        });
        var reply = new ASObject { ["actionResult"] = Replies.Result(refusal is null, refusal ?? "") };
        reply["days"] = days;
        if (changes is not null) reply["exp"] = Reward(days);
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, reply);
        if (changes is null) return;
        await Replies.SendAsync(session, 0, GlobalModel.UserDest, GlobalModel.UpdateUserCmd, new ASObject
        {
            ["list"] = new object[] { Replies.Change("level", changes.level), Replies.Change("max_exp", changes.max_exp), Replies.Change("exp", changes.exp) },
        });
    }

    /// <summary>Adds experience; every full bar is a level, and the next bar is 50 longer.</summary>
    internal static void Grant(UserValue character, int exp)
    {
        character.exp += exp;
        while (character.max_exp > 0 && character.exp >= character.max_exp)
        {
            character.exp -= character.max_exp;
            character.level++;
            character.max_exp += 50;
        }
    }
}
