/*
 * Tests the user model through the path a server push takes: Push hands a SocketProtocol to the
 * router, the model's listener applies each change to the one shared UserValue, and observers are
 * notified. UpdateUserCmd sets values and ChangeUserCmd adds to them; both end with
 * UPDATE_USER_AFTER. The loading barrier, the derived gold and silver, and InitUser are called
 * directly. Notifications and log lines are recorded in order, so the constructor must subscribe
 * before anything is pushed.
 */
using Network;
using Shell.Account;
using Shell.Core;
using Shell.Tests.Router.Support;
using Shell.Util;

namespace Shell.Tests.Account;

/// <summary>The user model's pushes (delivered through the router's listener), its loading barrier and the record's derived values.</summary>
public sealed class GlobalModelTests : IDisposable
{
    private readonly RouterScope mScope = new();
    private readonly GlobalModel mModel = ModelManager.GetModel<GlobalModel>();
    private readonly List<(string Name, object? Data)> mNotes = new();

    public GlobalModelTests()
    {
        DebugLog.Clear();
        Config.IsLog = true;
        // foreach gives each lambda its own name variable, so every note carries the event it was
        // subscribed to.
        foreach (var name in new[] { GlobalModel.UPDATE_USER_AFTER, GlobalModel.USER_LEVELUP, GlobalModel.VIP_LEVELUP, GlobalEventType.COMPLETE })
            mModel.AddObserver(name, data => mNotes.Add((name, data)));
    }

    public void Dispose()
    {
        mScope.Dispose();
        DebugLog.Clear();
    }

    /// <summary>
    /// Builds the push as the server would send it: each change is an object with type and value,
    /// both strings, inside the "list" array. The model therefore has to convert "6" to a number
    /// itself.
    /// </summary>
    private void Push(int cmd, params (string Type, string Value)[] changes) =>
        mScope.Router.OnReceive(new SocketProtocol
        {
            Status = 5,
            Dest = GlobalModel.UserDest,
            Cmd = cmd,
            Response = new ASObject { ["list"] = changes.Select(c => (object?)new ASObject { ["type"] = c.Type, ["value"] = c.Value }).ToArray() },
        });

    [Fact]
    public void An_update_push_sets_fields_and_announces_level_and_vip_changes_only_when_they_change()
    {
        var user = mModel.User;
        user.level = 5;
        user.vip_lv = 1;
        // The level-up time is taken from the server time, so a fixed value makes it checkable.
        TimeHelper.serverTime = 1_700_000_000;

        Push(GlobalModel.UpdateUserCmd, ("level", "5"), ("vip_lv", "2"), ("exp", "40"));
        // The level was already 5, so only the vip change from 1 to 2 is announced, and
        // levelupTime stays 0. The specific event comes before UPDATE_USER_AFTER.
        Assert.Equal([GlobalModel.VIP_LEVELUP, GlobalModel.UPDATE_USER_AFTER], mNotes.Select(n => n.Name));
        Assert.Equal(0, user.levelupTime);

        mNotes.Clear();
        Push(GlobalModel.UpdateUserCmd, ("level", "6"));
        Assert.Equal([GlobalModel.USER_LEVELUP, GlobalModel.UPDATE_USER_AFTER], mNotes.Select(n => n.Name));
        Assert.Equal((6, 2, 40, 1_700_000_000), (user.level, user.vip_lv, user.exp, user.levelupTime));
        // UPDATE_USER_AFTER carries the list of changes and not the user record, so observers can
        // see what was pushed.
        var list = Assert.IsType<UserChangeValue[]>(mNotes[^1].Data);
        Assert.Equal("6", Assert.Single(list).value);
    }

    [Fact]
    public void A_push_entry_naming_no_integer_field_is_logged_and_the_rest_applied()
    {
        // One bad entry must not stop the rest: an unknown name, a text field and a value that is
        // no number are logged, while haspay and orders around them are still applied.
        Push(GlobalModel.UpdateUserCmd, ("no_such_field", "1"), ("nickname", "3"), ("haspay", "1"), ("mcard", "x"), ("orders", "9"));

        var user = mModel.User;
        Assert.Equal((1, 9, ""), (user.haspay, user.orders, user.nickname));
        var log = DebugLog.Snapshot();
        Assert.Contains("no_such_field set value failed!!", log);
        Assert.Contains("nickname set value failed!!", log);
        Assert.Contains(log, line => line.StartsWith("mcard set value failed!!", StringComparison.Ordinal));
        Assert.Equal(GlobalModel.UPDATE_USER_AFTER, Assert.Single(mNotes).Name);
    }

    [Fact]
    public void An_update_push_sets_gold_and_silver_in_their_resource_entries_adding_a_missing_one()
    {
        var user = mModel.User;
        user.resource = [new CommRewardVO { bid = 7, num = 3 }, new CommRewardVO { bid = UserValue.SilverBid, num = 10 }];

        Push(GlobalModel.UpdateUserCmd, ("silver", "510"), ("gold", "25"));

        Assert.Equal((25L, 510L), (user.gold, user.silver));
        // Silver is changed in its own entry, from 10 to 510, and the missing gold entry is
        // appended at the end. The entry with bid 7 keeps its place and its number.
        Assert.Equal([7, UserValue.SilverBid, UserValue.GoldBid], user.resource!.Select(r => r.bid));
        Assert.Equal(3, user.resource![0].num);
        Assert.DoesNotContain(DebugLog.Snapshot(), line => line.Contains("set value failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_push_adds_to_fields_and_skips_unknown_ones()
    {
        mModel.User.vip_point = 12;
        mModel.User.orders = 3;

        Push(GlobalModel.ChangeUserCmd, ("vip_point", "-5"), ("nothing", "1"), ("nickname", "2"), ("haspay", "x"), ("orders", "4"));

        // Values are added and may be negative: 12 - 5 gives 7 and 3 + 4 gives 7. The entries that
        // cannot be added leave haspay at 0 and nickname empty.
        Assert.Equal((7, 7, 0, ""), (mModel.User.vip_point, mModel.User.orders, mModel.User.haspay, mModel.User.nickname));
        var log = DebugLog.Snapshot();
        Assert.Contains("nothing change value failed!!", log);
        Assert.Contains("nickname change value failed!!", log);
        Assert.Contains(log, line => line.StartsWith("haspay change value failed!!", StringComparison.Ordinal));
        // The two commands log different words, "set" and "change", so this shows that the push
        // did not take the update path.
        Assert.DoesNotContain(log, line => line.Contains("set value failed", StringComparison.Ordinal));
        Assert.Equal(GlobalModel.UPDATE_USER_AFTER, Assert.Single(mNotes).Name);
    }

    [Fact]
    public void The_loading_barrier_completes_on_the_third_answer_only()
    {
        // Three answers are awaited, so the first two calls stay silent and the third announces
        // COMPLETE. A fourth call must not announce it again.
        mModel.RequestCount = 3;
        mModel.CheckStatus();
        mModel.CheckStatus();
        Assert.Empty(mNotes);
        mModel.CheckStatus();
        Assert.Equal(GlobalEventType.COMPLETE, Assert.Single(mNotes).Name);
        mModel.CheckStatus();
        Assert.Single(mNotes);
    }

    [Fact]
    public void Gold_and_silver_come_from_their_resource_entries()
    {
        var user = new UserValue();
        Assert.Equal((0L, 0L), (user.gold, user.silver));
        user.resource = [new CommRewardVO { bid = UserValue.SilverBid, num = 70 }];
        Assert.Equal((0L, 70L), (user.gold, user.silver));
        // 5,000,000,000 does not fit in an int, so the amount must stay a long from the entry to
        // the property. The entry with bid 1 is passed over.
        user.resource = [new CommRewardVO { bid = 1, num = 1 }, new CommRewardVO { bid = UserValue.GoldBid, num = 5_000_000_000 }];
        Assert.Equal(5_000_000_000L, user.gold);
    }

    [Fact]
    public void Init_user_fills_the_same_record_by_field_name()
    {
        var record = mModel.User;
        mModel.InitUser(new ASObject { ["nickname"] = "阿青", ["level"] = 3, ["fubenid"] = new object?[] { 1, 2 } }, false);

        // InitUser fills the existing record instead of replacing it, so references taken earlier
        // stay valid.
        Assert.Same(record, GlobalModel.GetUser());
        Assert.Equal(("阿青", 3), (record.nickname, record.level));
        // The server's untyped object array is converted to the field's own element type.
        Assert.Equal([1, 2], record.fubenid!);
        Assert.Equal(GlobalModel.UPDATE_USER_AFTER, Assert.Single(mNotes).Name);
    }
}
