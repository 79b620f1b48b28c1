/*
 * Runs Lua source against the exported SocketManager, GlobalModel, LoginModel and UserValue, then
 * checks the effects from both sides. RegisterAll has to run before any script names those types.
 * The C# side and the scripts share one router singleton, so a callback set in Lua is triggered by
 * a PushMessage made in C#. Replies arrive only while the scope pumps frames, which is why the
 * tests poll Lua globals between frames.
 */
using ScriptBinding;
using Shell.Account;
using Shell.Core;
using Shell.Net;
using Shell.Tests.Net.Support;
using Shell.Tests.Router.Support;

namespace Shell.Tests.Router;

/// <summary>The router, the models and the SDK bridge as the scripts see them, in a real LuaJIT state.</summary>
[Collection(GameServerCollection.Name)]
public sealed class ScriptExportTests : IDisposable
{
    private readonly RouterScope mScope = new();
    private readonly LuaState mLua = new();
    private readonly int mPort;

    public ScriptExportTests(StandInGameServer server)
    {
        mPort = server.Port;
        ScriptExports.RegisterAll(mLua);
    }

    public void Dispose()
    {
        mLua.Dispose();
        mScope.Dispose();
    }

    [Fact]
    public void A_script_connects_and_receives_its_routed_reply_at_the_end_of_the_frame()
    {
        var router = mScope.Router;
        // The third and fourth fields are the script route and the native suppression: route 1
        // delivers the reply as JSON text, and suppression 1 keeps it from native handlers.
        router.InitLuaNetwork(new Dictionary<string, object?> { ["900-0"] = new object?[] { "echo", 0, 1, 1, 0 } });
        // With two dollar signs only double braces interpolate, so the single braces stay Lua
        // tables. The variables got, stops and hits are globals so that later DoString calls can
        // read them.
        mLua.DoString($$"""
            local router = SocketManager.GetInstance()
            got, stops = nil, 0
            router.onMessage = function(sn, key, payload, kind) got = { sn, key, payload, kind } end
            router.onStop = function() stops = stops + 1 end
            router:Start("127.0.0.1", {{mPort}})
            """);
        Assert.True(mScope.PumpUntil(() => router.IsConnected));
        Assert.True((bool)mLua.DoString("return SocketManager.GetInstance().IsConnected")[0]!);

        router.PushMessage(900, 0, new ASObject { ["text"] = "脚本" }, 0);
        Assert.True(mScope.PumpUntil(() => mLua.DoString("return got ~= nil")[0] is true));

        // Lua numbers come back as doubles, so sequence number 1 and message kind 1 are compared
        // as 1.0.
        Assert.Equal(new object?[] { 1.0, "900-0", "{\"text\":\"脚本\"}", 1.0 }, mLua.DoString("return got[1], got[2], got[3], got[4]"));
        mLua.DoString("SocketManager.GetInstance():Stop(false)");
        Assert.Equal(1.0, mLua.DoString("return stops")[0]);
        Assert.False(router.IsConnected);
    }

    [Fact]
    public void A_reply_callback_a_script_removed_no_longer_fires_while_the_others_still_do()
    {
        var router = mScope.Router;
        // Three registrations under one key minus two removals must leave just the kept function.
        // Removal therefore has to match the underlying Lua function, not the delegate object
        // wrapped around it.
        mLua.DoString($$"""
            local router = SocketManager.GetInstance()
            hits = {}
            local function gone(reply) hits[#hits + 1] = 'gone' end
            local function kept(reply, request) hits[#hits + 1] = 'kept ' .. request:Get('text') end
            router:RegisterCallback(900, 0, gone, false)
            router:RegisterCallback(900, 0, kept, false)
            router:RegisterCallback(900, 0, gone, false)
            -- each removal takes one registration of the same function, handed in as a new delegate
            router:RemoveCallback(900, 0, gone)
            router:RemoveCallback(900, 0, gone)
            router:Start("127.0.0.1", {{mPort}})
            """);
        Assert.True(mScope.PumpUntil(() => router.IsConnected));

        router.PushMessage(900, 0, new ASObject { ["text"] = "a" }, 0);
        // The second push waits for the first reply, so the order in hits is fixed. A surviving
        // gone handler would add entries and break the final comparison.
        Assert.True(mScope.PumpUntil(() => mLua.DoString("return #hits")[0] is 1.0));
        router.PushMessage(900, 0, new ASObject { ["text"] = "b" }, 0);
        Assert.True(mScope.PumpUntil(() => mLua.DoString("return #hits")[0] is 2.0));

        Assert.Equal(new object?[] { "kept a", "kept b" }, mLua.DoString("return hits[1], hits[2]"));
        mLua.DoString("SocketManager.GetInstance():Stop(false)");
    }

    [Fact]
    public void Scripts_read_and_change_the_player_record_and_the_login_flags()
    {
        // The script reads gold as 12 from this resource entry, so the property is derived from
        // the list by its bid.
        GlobalModel.GetUser().resource = [new CommRewardVO { bid = UserValue.GoldBid, num = 12 }];
        var results = mLua.DoString("""
            local user = GlobalModel.GetUser()
            user.nickname = "脚本名"
            user.level = user.level + 3
            LoginModel.isFastLogin = true
            local copy = UserValue.New()
            copy:Copy(user)
            return user.gold, copy.nickname, copy.level
            """);

        // The level starts at 0 and the script adds 3; reading it from the copy also proves that
        // Copy carried the changed values over.
        Assert.Equal(new object?[] { 12.0, "脚本名", 3.0 }, results);
        Assert.Equal("脚本名", GlobalModel.GetUser().nickname);
        Assert.True(LoginModel.isFastLogin);
        // The flag is static and outlives this test's router and Lua state, so it is put back for
        // later tests.
        LoginModel.isFastLogin = false;
    }
}
