/*
 * Checks a login and ties the account to the connection it came in on. One store update finds the
 * account and gives it a new check key; the result then goes into the connection's PlayerSession,
 * before the reply is sent. RoleModule compares later requests with both, so a login has to come
 * before create and enter on the same connection.
 */
using Shell.Account;
using StandIns.Accounts;

namespace StandIns.Game;

/// <summary>
/// Module 99, action 1: checks the account against the store and answers with a result block and the login info:
/// status 2 when the account has a character, 1 when one must be created, and a fresh check key that enter and
/// create requests must carry.
/// </summary>
public sealed class LoginModule(AccountStore store)
{
    public const int Dest = LoginModel.LoginDest;
    public const int ServerId = 1;

    public async Task Handle(GameSession session, ClientFrame request)
    {
        if (request.Cmd != LoginModel.LoginCmd)
        {
            Console.Error.WriteLine($"game: module {Dest} has no action {request.Cmd}");
            return;
        }
        var args = request.Args ?? new ASObject();
        var username = args.GetValueOrDefault("userName") as string ?? "";
        var password = args.GetValueOrDefault("passWord") as string ?? "";
        var login = store.Update(data =>
        {
            // An unknown name and a wrong password give the same result, so the reply doesn't tell
            // which it was.
            if (!data.Accounts.TryGetValue(username, out var account) || !AccountStore.Matches(account.Salt, account.PasswordDigest, password))
                return ((Account: (StoredAccount?)null, HasCharacter: false), false);
            // Replaces the key of any earlier login, so a request still carrying the old one is
            // refused by RoleModule.
            account.CheckKey = AccountStore.NewToken();
            return ((Account: (StoredAccount?)account, HasCharacter: data.Characters.ContainsKey(Key(account.UserId))), true);
        });

        var player = PlayerSessions.Of(session);
        if (login.Account is not { } stored)
        {
            // Without a user id, create, enter and rename are refused on this connection until a
            // login succeeds.
            player.UserId = null;
            await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, new ASObject { ["actionResult"] = Replies.Result(false, "账号或密码错误") });
            return;
        }
        player.UserId = stored.UserId;
        player.UserName = username;
        // A repeated login on the same connection has to enter again before it can rename or sign
        // in.
        player.Entered = false;
        await Replies.SendAsync(session, request.Sn, Dest, request.Cmd, new ASObject
        {
            ["actionResult"] = Replies.Result(true),
            ["info"] = new ASObject
            {
                ["type"] = "ok",
                ["status"] = login.HasCharacter ? 2 : 1,
                ["server_id"] = ServerId,
                ["user_id"] = stored.UserId,
                ["user_name"] = username,
                ["p_name"] = username,
                ["p_uid"] = "p" + stored.UserId,
                ["p_status"] = 0,
                ["is_ios_version"] = 0,
                ["is_ios_update"] = 0,
                ["is_ios_url"] = "",
                ["check_key"] = stored.CheckKey,
            },
        });
    }

    /// <summary>
    /// The text key under which characters, daily grants and sign-ins are stored, so these must
    /// agree on it: user 1042 is "1042" under any system culture.
    /// </summary>
    public static string Key(int userId) => userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
