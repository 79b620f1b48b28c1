using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Router.Support;
using Shell.Util;
using StandIns.Accounts;
using StandIns.Game;

namespace Shell.Tests.Account;

/// <summary>
/// A whole login as the login screen's scripts drive it, from C#: the account and game stand-ins run as child
/// processes over one data folder; replies the scripts would handle go to handlers registered here.
/// </summary>
public sealed class ScriptedLoginTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so hero001 can be registered afresh every time.
    /// </summary>
    private readonly string mData = Directory.CreateTempSubdirectory("login-").FullName;
    private readonly StandInProcess mAccounts;
    /// <summary>
    /// Not readonly, because two tests dispose this process and start another one over the same
    /// data.
    /// </summary>
    private StandInProcess mGame;
    private readonly AccountSettingsScope mSettings;
    private readonly ShellTestWorld mWorld = new();
    private readonly RouterScope mScope;
    private readonly LoginModel mModel;
    private readonly List<string> mNotes = new();
    private readonly Dictionary<string, ASObject?> mReplies = new();

    public ScriptedLoginTests()
    {
        // Port 0 asks the system for a free port, which is known only once the process runs; that
        // is why the settings scope, which takes mAccounts.Port, is made after it.
        mAccounts = new StandInProcess("account", "--port", "0", "--data", mData);
        mGame = StartGame();
        mSettings = new AccountSettingsScope(mAccounts.Port);
        mWorld.Boot();
        PlatformManager.DisposeInstance();
        AndroidActivity.Current = new DesktopActivity();
        mScope = new RouterScope();
        mModel = ModelManager.GetModel<LoginModel>();
        foreach (var name in new[] { LoginModel.REGISTER_SUCCEED, LoginModel.REGISTER_FAILED, LoginModel.CHANGE_NAME_SUCCEED })
            mModel.AddObserver(name, data => mNotes.Add(name + ":" + data));
        SelectGameServer();
    }

    /// <summary>
    /// The shell side goes down first, then the child processes, and the folder last, because both
    /// processes were given it as their data folder.
    /// </summary>
    public void Dispose()
    {
        mScope.Dispose();
        PlatformManager.DisposeInstance();
        mWorld.Dispose();
        mSettings.Dispose();
        mGame.Dispose();
        mAccounts.Dispose();
        Directory.Delete(mData, recursive: true);
    }

    private const string ChatService = "ws://127.0.0.1:45678";

    // the game server reads the repository's settings with the chat server's address filled in
    private StandInProcess StartGame()
    {
        var file = Path.Combine(mData, "game-settings.json");
        // The settings are changed in a parsed copy that is saved in the test's own folder, so the
        // file in the base directory stays as it is. The process is told of the copy through the
        // path variable.
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName)))!;
        settings[StandIns.Game.ChatModule.ServiceSetting] = ChatService;
        File.WriteAllText(file, settings.ToJsonString());
        return new StandInProcess(new Dictionary<string, string> { [DeploymentSettings.PathVariable] = file }, "game", "--port", "0", "--data", mData);
    }

    /// <summary>
    /// Has to be called again after each restart, because the new process may listen on another
    /// port and the model learns it only through SetChannel.
    /// </summary>
    private void SelectGameServer()
    {
        mModel.SetChannel(new ChannelValue { name = "开发一服", host = "127.0.0.1", port = mGame.Port, serverid = "1" }, false);
        // what the login screen's scripts do with the replies they handle
        var router = SocketManager.GetInstance();
        // Each pair is a destination and a command, stored under a key such as 99-1, where a newer
        // reply replaces the older. The loop variables are new in each turn, so every callback
        // keeps its own key.
        foreach (var (dest, cmd) in new[] { (99, 1), (1, 1), (1, 2), (6, 1), (6, 2), (30, 1), (30, 2), (30, 3), (31, 1), (31, 2), (40, 1) })
            router.RegisterCallback(dest, cmd, (response, _) => mReplies[dest + "-" + cmd] = response, true);
        // A second callback for 1-2, beside the recorder. Tests read GlobalModel's user right
        // after Await("1-2"), so both must run for the same reply; a refused enter leaves the user
        // untouched.
        router.RegisterCallback(1, 2, (response, _) =>
        {
            if (ActionResult.Check(response?["actionResult"], ActionResult.Type.ALERT)) ModelManager.GetModel<GlobalModel>().InitUser(response!["user"], false);
        }, true);
    }

    private ASObject Await(string key)
    {
        // Forgets an earlier reply with this key, so a stale one cannot satisfy the wait. Call
        // Await straight after sending: if the shell is pumped in between, the wanted reply may
        // already be stored, would be removed here, and the wait would fail.
        mReplies.Remove(key);
        Assert.True(mScope.PumpUntil(() => mReplies.ContainsKey(key)), "no reply " + key + "; game server said: " + string.Join("\n", mGame.ErrorLines));
        return mReplies[key]!;
    }

    private ActionResult Result(ASObject reply) => ObjectHelper.Get<ActionResult>(reply["actionResult"]);

    /// <summary>
    /// Logs in with the right password and stores the reply's info as mModel.Parameter, which
    /// supplies the check_key for later requests. The caller gets that same object, so changing it
    /// changes what the model sends next.
    /// </summary>
    private UdidValue LogIn()
    {
        mModel.SetAccount(new AccountValue { username = "hero001", password = "pw1234" });
        mModel.DoEnter();
        var reply = Await("99-1");
        Assert.Equal(1, Result(reply).result);
        mModel.Parameter = ObjectHelper.Get<UdidValue>(reply["info"]);
        return mModel.Parameter;
    }

    [Fact]
    public void Register_log_in_create_enter_rename_and_receive_the_pushes_then_come_back_after_a_restart()
    {
        mModel.DoRegister("hero001", "pw1234");
        Assert.True(mScope.PumpUntil(() => mNotes.Count == 1));
        Assert.Equal(LoginModel.REGISTER_SUCCEED + ":hero001", mNotes[0]);

        var info = LogIn();
        // Status is 1 while the account has no character; the login after the restart, with one
        // created, gives 2.
        Assert.Equal(("ok", 1, 32), (info.type, info.status, info.check_key.Length));

        mModel.DoCreate("阿青", 2);
        Assert.True(mModel.isCreateCharacter);
        Assert.Equal(1, Result(Await("1-1")).result);

        mModel.DoRawEnter();
        Await("1-2");
        // This reference is kept to the end, past the restart and two more enters. The last check
        // waits for 10 points on it, so InitUser has to fill the existing object, not put a new
        // one in its place.
        var user = GlobalModel.GetUser();
        Assert.Equal(("阿青", 2, 1, 1), (user.nickname, user.sex, user.level, user.is_newer));
        Assert.Equal(10000L, user.silver);
        // the day's pushes: 100-101 refills the order points, 100-112 adds five VIP points
        Assert.True(mScope.PumpUntil(() => user.orders == 100 && user.vip_point == 5), $"orders {user.orders}, vip {user.vip_point}");
        Assert.True(TimeHelper.serverTime > 1_700_000_000);

        mModel.DoChangeName("青云");
        Assert.True(mScope.PumpUntil(() => mNotes.Count == 2));
        Assert.Equal(LoginModel.CHANGE_NAME_SUCCEED + ":", mNotes[1]);
        Assert.Equal("青云", user.nickname);

        // a restarted server still knows the account and its character; the day's points came already
        SocketManager.GetInstance().Stop(false);
        mGame.Dispose();
        mGame = StartGame();
        SelectGameServer();
        Assert.Equal(2, LogIn().status);
        mModel.DoRawEnter();
        Await("1-2");
        // A wait that is meant to run out: the points must stay at 5 for the whole time. A second
        // grant on the same day would make them 10 and end the wait with true.
        Assert.False(mScope.PumpUntil(() => user.vip_point != 5, 500), "vip " + user.vip_point);
        Assert.Equal("青云", user.nickname);

        // the next day's first enter brings them again
        var key = info.user_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Moves the recorded grant back by one day, so today counts as a new day for this account.
        // The game server is running meanwhile, so it has to pick the change up from the folder.
        new AccountStore(mData).Update(data =>
        {
            data.DailyGrants[key] -= 1;
            return (0, true);
        });
        LogIn();
        mModel.DoRawEnter();
        Await("1-2");
        Assert.True(mScope.PumpUntil(() => user.vip_point == 10), "vip " + user.vip_point);
    }

    [Fact]
    public void The_server_refuses_a_wrong_password_a_forged_check_key_and_a_second_character()
    {
        mModel.DoRegister("hero001", "pw1234");
        Assert.True(mScope.PumpUntil(() => mNotes.Count == 1));

        mModel.SetAccount(new AccountValue { username = "hero001", password = "wrong" });
        mModel.DoEnter();
        var refused = Result(Await("99-1"));
        Assert.Equal((0, "账号或密码错误"), (refused.result, refused.msg));
        // A refusal carries no info at all. LogIn cannot be used for this attempt, because it
        // asserts a result of 1.
        Assert.DoesNotContain("info", mReplies["99-1"]!.Keys);

        var info = LogIn();
        var genuine = info.check_key;
        // Changing info in place is enough, as the model sends from this object. The replacement
        // keeps the length of 32, so the length alone cannot be the reason for the refusal.
        info.check_key = new string('0', 32);
        mModel.DoCreate("阿青", 1);
        Assert.Equal("验证失败，请重新登录", Result(Await("1-1")).msg);

        info.check_key = genuine;
        mModel.DoCreate("阿青", 1);
        Assert.Equal(1, Result(Await("1-1")).result);
        // The key is genuine again and the name is new, so the refusal can only come from the
        // account already having a character.
        mModel.DoCreate("阿紫", 1);
        Assert.Equal("角色已存在", Result(Await("1-1")).msg);
    }

    [Fact]
    public void Daily_sign_in_grants_experience_once_a_day_continues_a_run_from_yesterday_and_restarts_after_seven_days()
    {
        mModel.DoRegister("hero001", "pw1234");
        Assert.True(mScope.PumpUntil(() => mNotes.Count == 1));
        var info = LogIn();
        mModel.DoCreate("阿青", 2);
        Await("1-1");
        mModel.DoRawEnter();
        Await("1-2");
        var user = GlobalModel.GetUser();
        var router = SocketManager.GetInstance();
        var store = new AccountStore(mData);
        var key = info.user_id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Whole UTC days since the Unix epoch, at 86400 seconds each; LastDay in the store is
        // counted the same way.
        var today = (int)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() / 86400);

        router.PushMessage(SignModule.Dest, SignModule.StatusCmd, new ASObject(), 0);
        var status = Await("6-1");
        Assert.Equal((0, false), (Convert.ToInt32(status["days"]), (bool)status["signed"]!));
        // The reward for day n is at index n - 1: the first day pays 50, the fourth 80.
        Assert.Equal([50, 60, 70, 80, 90, 100, 110], ((object[])status["rewards"]!).Select(Convert.ToInt32));

        router.PushMessage(SignModule.Dest, SignModule.SignCmd, new ASObject(), 0);
        var signed = Await("6-2");
        Assert.Equal((1, 1, 50), (Result(signed).result, Convert.ToInt32(signed["days"]), Convert.ToInt32(signed["exp"])));
        Assert.True(mScope.PumpUntil(() => user.exp == 50), "exp " + user.exp);
        router.PushMessage(SignModule.Dest, SignModule.SignCmd, new ASObject(), 0);
        Assert.Equal("今日已签到", Result(Await("6-2")).msg);

        // (run before today, days of that run, experience before) -> (days after signing, level, experience)
        foreach (var (lastDay, days, exp, expectDays, expectLevel, expectExp) in new[]
        {
            (today - 1, 3, 90, 4, 2, 70),   // 90 + 80 fills the bar of 100: level 2, and the next bar is 150
            (today - 1, 7, 0, 1, 2, 50),    // a full run starts again at day one
            (today - 3, 5, 60, 1, 2, 110),  // a missed day breaks the run
        })
        {
            store.Update(data =>
            {
                data.SignIns[key] = new StoredSignIn { LastDay = lastDay, Days = days };
                data.Characters[key].exp = exp;
                return (0, true);
            });
            router.PushMessage(SignModule.Dest, SignModule.SignCmd, new ASObject(), 0);
            var reply = Await("6-2");
            Assert.Equal((1, expectDays), (Result(reply).result, Convert.ToInt32(reply["days"])));
            Assert.True(mScope.PumpUntil(() => (user.level, user.exp) == (expectLevel, expectExp)), $"level {user.level}, exp {user.exp}");
        }
    }

    [Fact]
    public void Only_an_entered_character_gets_a_chat_ticket_and_the_ticket_names_it()
    {
        mModel.DoRegister("hero001", "pw1234");
        Assert.True(mScope.PumpUntil(() => mNotes.Count == 1));
        var info = LogIn();
        var router = SocketManager.GetInstance();
        // Sent after the login but before any character has entered, so the reply must hold a
        // message and no ticket key.
        router.PushMessage(ChatModule.Dest, ChatModule.TicketCmd, new ASObject(), 0);
        var early = Await("40-1");
        Assert.Equal((0, "请先进入游戏"), (Result(early).result, Result(early).msg));
        Assert.False(early.ContainsKey("ticket"));

        mModel.DoCreate("阿青", 2);
        Await("1-1");
        mModel.DoRawEnter();
        Await("1-2");
        router.PushMessage(ChatModule.Dest, ChatModule.TicketCmd, new ASObject(), 0);
        var reply = Await("40-1");
        Assert.Equal(1, Result(reply).result);
        Assert.Equal(("ws://127.0.0.1", 45678), ((string)reply["host"]!, Convert.ToInt32(reply["port"])));
        // Read from the unchanged settings, not from the game server's copy. Only the chat address
        // differs between the two, so the secret is the same and the ticket can be verified here.
        var secret = DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName)).Get(StandIns.Chat.ChatTicket.SecretSetting);
        var ticket = StandIns.Chat.ChatTicket.Verify((string)reply["ticket"]!, secret, DateTimeOffset.UtcNow);
        Assert.NotNull(ticket);
        Assert.Equal((info.user_id.ToString(System.Globalization.CultureInfo.InvariantCulture), "阿青"), (ticket.UserId, ticket.Name));
        Assert.NotEqual("", (string)reply["voice_app_id"]!);
        Assert.NotEqual("", (string)reply["voice_key"]!);
    }

    /// <summary>
    /// The elements are boxed numbers of whatever type the decoder chose. Convert.ToInt32 takes an
    /// int or a double, where a plain cast would throw on the wrong type.
    /// </summary>
    private static int[] Ints(object? list) => ((object[])list!).Select(Convert.ToInt32).ToArray();

    [Fact]
    public void Heroes_formation_and_a_fight_are_kept_by_the_server_and_a_victory_pays_the_player_record()
    {
        mModel.DoRegister("hero001", "pw1234");
        Assert.True(mScope.PumpUntil(() => mNotes.Count == 1));
        LogIn();
        mModel.DoCreate("阿青", 2);
        Await("1-1");
        mModel.DoRawEnter();
        Await("1-2");
        var router = SocketManager.GetInstance();

        router.PushMessage(HeroModule.Dest, HeroModule.ListCmd, new ASObject(), 0);
        var list = Await("30-1");
        var heroes = ((object[])list["heroes"]!).Cast<ASObject>().ToList();
        Assert.Equal([1, 2, 3, 4, 5], heroes.Select(h => Convert.ToInt32(h["tid"])));
        Assert.Equal([1, 2, 3, 0, 0, 0], Ints(list["form_data"]));

        // rejected formations leave the saved one alone; a good one survives a restart of the server
        router.PushMessage(HeroModule.Dest, HeroModule.FormCmd, new ASObject { ["form"] = new object[] { 9.0, 0, 0, 0, 0, 0 } }, 0);
        // The list above has heroes 1 to 5, so a formation with 9 in it is refused.
        Assert.Equal("阵容中有未拥有的武将", Result(Await("30-2")).msg);
        router.PushMessage(HeroModule.Dest, HeroModule.FormCmd, new ASObject { ["form"] = new object[] { 5.0, 0.0, 2.0, 1.0, 0.0, 3.0 } }, 0);
        Assert.Equal([5, 0, 2, 1, 0, 3], Ints(Await("30-2")["form_data"]));

        // Stage 102 stays shut until 101 is won; after the victory below, stages[1] is reported
        // open.
        router.PushMessage(BattleModule.Dest, BattleModule.FightCmd, new ASObject { ["stage"] = 102 }, 0);
        Assert.Equal("关卡尚未开启", Result(Await("31-2")).msg);

        var user = GlobalModel.GetUser();
        var (level, silver) = (user.level, user.silver);
        // The 30-3 reply comes unasked after a victory and may arrive before or after 31-2.
        // Clearing it before the fight, instead of using Await afterwards, keeps one that came
        // early.
        mReplies.Remove("30-3");
        router.PushMessage(BattleModule.Dest, BattleModule.FightCmd, new ASObject { ["stage"] = 101 }, 0);
        var fight = Await("31-2");
        Assert.True((bool)fight["win"]!, "the saved line should win the first stage");
        // Our units are numbered by place, not by hero: the formation 5, 0, 2, 1, 0, 3 fills
        // places 1, 3, 4 and 6. That leaves 11 to 13 for the other side.
        Assert.Equal([1, 3, 4, 6, 11, 12, 13], ((object[])fight["units"]!).Cast<ASObject>().Select(u => Convert.ToInt32(u["uid"])).Order());
        Assert.NotEmpty((object[])fight["actions"]!);
        var rewards = ((object[])fight["rewards"]!).Cast<ASObject>().ToList();
        Assert.Contains(rewards, r => (string)r["ctype"]! == "hero" && Convert.ToInt32(r["id"]) == 4002);
        Assert.True(mScope.PumpUntil(() => user.silver == silver + 500 && mReplies.ContainsKey("30-3")), $"silver {user.silver}");
        // A level-up uses up experience and may leave 0, so a higher level counts as well.
        Assert.True(user.level > level || user.exp > 0);
        // The five heroes from the start plus the one won in this fight.
        Assert.Equal(6, ((object[])mReplies["30-3"]!["heroes"]!).Length);

        router.PushMessage(BattleModule.Dest, BattleModule.StagesCmd, new ASObject(), 0);
        var stages = ((object[])Await("31-1")["stages"]!).Cast<ASObject>().ToList();
        Assert.Equal((true, true, true, false), ((bool)stages[0]["cleared"]!, (bool)stages[0]["open"]!, (bool)stages[1]["open"]!, (bool)stages[2]["open"]!));

        SocketManager.GetInstance().Stop(false);
        mGame.Dispose();
        mGame = StartGame();
        SelectGameServer();
        LogIn();
        mModel.DoRawEnter();
        Await("1-2");
        SocketManager.GetInstance().PushMessage(HeroModule.Dest, HeroModule.ListCmd, new ASObject(), 0);
        var again = Await("30-1");
        // The new process had only the data folder to go by, so the formation and the sixth hero
        // must have been written there.
        Assert.Equal([5, 0, 2, 1, 0, 3], Ints(again["form_data"]));
        Assert.Equal(6, ((object[])again["heroes"]!).Length);
    }
}
