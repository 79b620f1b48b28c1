using System.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Device;
using Shell.Net;
using Shell.Script;
using Shell.Tests.Net.Support;
using Shell.Tests.Resources;
using StandIns.Chat;

namespace Shell.Tests.Chat;

/// <summary>
/// The game's chat script (ui/chat) in a real script host against the websocket stand-in: it joins with the ticket
/// the game server's reply carries, sends and reads the room's frames, and survives what it cannot read.
/// </summary>
[Collection(ChannelServerCollection.Name)]
public sealed class ChatScriptTests : IDisposable
{
    private static readonly string Scripts = Path.Combine(ContentFixture.RepoRoot(), "content", "bundles", "lua");

    private readonly string mFolder = Directory.CreateTempSubdirectory("chat-script-").FullName;
    private readonly World mWorld;
    private readonly LuaManager mScripts;
    private readonly int mPort;

    public ChatScriptTests(StandInChannelServers servers)
    {
        mPort = servers.WebSocketPort;
        // ScriptManager is shared by the whole process, so managers left by an earlier test go
        // before this one registers its own.
        ScriptManager.GetInstance().Dispose();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        // Points the script file source at the repository's lua.vessk3d folder before the
        // component is added. The hook is static, so Dispose has to clear it.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(Path.Combine(Scripts, "lua.vessk3d"));
        mScripts = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mScripts);
        Lua(File.ReadAllText(Path.Combine(Scripts, "lua_base.vessk3d", "functions.lua")));
        // the shown texts are not what this test looks at
        Lua("""
            languagemanager = { getlanguagebyid = function(_, i) return "text " .. i end }
            require "network"
            -- the replies the game socket would route to the script
            routed = {}
            local on = network.On
            network.On = function(key, handler) routed[key] = handler on(key, handler) end
            chat = require "ui/chat"
            chat.Initialize()
            -- a field of the newest message kept, or nothing
            function last(field) local all = chat.Messages() local m = all[#all] return m and tostring(m[field]) or "" end
            """);
    }

    public void Dispose()
    {
        GMEManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
        LuaManager.FileSourceFactory = null;
        mScripts.Close();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private object?[] Lua(string code) => mScripts.Lua!.DoString(code);

    /// <summary>
    /// The conversion happens in Lua, so booleans, numbers and nil arrive as "true", "0" or "nil",
    /// and the asserts compare strings throughout.
    /// </summary>
    private string Text(string expression) => (string?)Lua("return tostring(" + expression + ")")[0] ?? "";

    private string Last(string field) => Text($"last('{field}')");

    /// <summary>
    /// Runs world frames of 1/60 s until the condition holds. The limit counts real time, because
    /// the answers come from a socket; the condition is checked after each frame, and false means
    /// the time ran out.
    /// </summary>
    private bool FramesUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            mWorld.Frame(1f / 60f);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Tickets are signed with the secret from the deployment settings next to the test binaries,
    /// so the room has to check them with the same one.
    /// </summary>
    private static string Secret => DeploymentSettings.Load(Path.Combine(AppContext.BaseDirectory, DeploymentSettings.FileName)).Get(ChatTicket.SecretSetting);

    // What the game server's ticket reply hands the script.
    private void TicketReply(string userId, string name) => Lua($$"""
        routed["40-1"]({
            actionResult = { result = 1 }, host = "ws://127.0.0.1", port = {{mPort}},
            ticket = "{{ChatTicket.Sign(userId, name, Secret, DateTimeOffset.UtcNow)}}", voice_app_id = "1400089001", voice_key = "k",
        })
        """);

    [Fact]
    public async Task The_script_joins_with_its_ticket_hears_itself_and_others_and_keeps_what_the_other_says_as_typed()
    {
        // Eight hex digits make the texts of this run unique, so a message from another user of
        // the shared server cannot satisfy a wait.
        var marker = Guid.NewGuid().ToString("N")[..8];
        TicketReply("501", "小乔" + marker);
        Assert.True(FramesUntil(() => Text("chat.IsJoined()") == "true"), "not joined: " + Text("chat.status"));

        // The blanks around the text are trimmed before it is kept: "  mine x  " comes back as
        // "mine x".
        Assert.Equal("true", Text($"chat.SayText('  mine {marker}  ')"));
        Assert.True(FramesUntil(() => Last("text") == "mine " + marker));
        Assert.Equal(("小乔" + marker, "true", "0"), (Last("name"), Last("mine"), Last("kind")));

        using var other = await ChatClient.ConnectAsync(mPort);
        await other.SendAsync(ChatFrames.JoinFrame(ChatTicket.Sign("502", "周瑜", Secret, DateTimeOffset.UtcNow)));
        // Waits for the room's answer to the join before speaking, so the message is sent by a
        // member already let in.
        await other.ReceiveAsync(TimeSpan.FromSeconds(5));
        // The colour-like brackets must arrive unchanged; the script may neither strip nor escape
        // them.
        var words = "[ff0000]红[-] " + marker;
        await other.SendAsync(ChatFrames.SayFrame(ChatFrames.WorldChannel, ChatFrames.TextKind, words));
        Assert.True(FramesUntil(() => Last("text") == words));
        Assert.Equal(("周瑜", "false"), (Last("name"), Last("mine")));
        // The time is in Unix milliseconds. The range allows ten seconds of delay and one second
        // ahead of the local clock.
        var sent = long.Parse(Last("time"));
        Assert.InRange(sent, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 10_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);
    }

    [Fact]
    public void A_ticket_reply_without_a_server_a_text_over_the_bound_and_frames_the_script_cannot_read_change_nothing()
    {
        var marker = Guid.NewGuid().ToString("N")[..8];
        // a ticket reply without a chat server leaves the script free to ask again
        Lua("chat.Start() routed['40-1']({ actionResult = { result = 1 }, port = 'none' })");
        Assert.Equal("false", Text("chat.IsJoined()"));
        Lua("chat.Start()");
        TicketReply("503", "Long" + marker);
        Assert.True(FramesUntil(() => Text("chat.IsJoined()") == "true"), "not joined: " + Text("chat.status"));
        // Replaces the toast function with a recorder, so that the refusal of the long text can be
        // counted.
        Lua("toasts = {} view = require 'ui/view' view.toast = function(t) toasts[#toasts + 1] = t end");

        // The bound counts characters, not bytes: the sign takes three bytes in UTF-8, yet
        // MaxLength - 8 of them plus the eight marker digits, exactly MaxLength characters, are
        // accepted below.
        Assert.Equal("false", Text($"chat.SayText(string.rep('字', chat.MaxLength + 1))"));
        Assert.Equal("1", Text("#toasts"));
        Assert.Equal("true", Text($"chat.SayText(string.rep('字', chat.MaxLength - 8) .. '{marker}')"));
        Assert.True(FramesUntil(() => Last("text").EndsWith(marker, StringComparison.Ordinal)));
        // Counted only after the script's own message has come back, so a late echo cannot change
        // the number. The Lua escapes in the frames below are decimal, so \012 is byte 12.
        var count = Text("#chat.Messages()");

        // cut short, an unknown kind, not chat at all
        foreach (var frame in new[] { "CHAT\\012\\000", "CHAT\\099", "hello" }) Lua($"network.OnMessage('{frame}')");
        Assert.Equal(count, Text("#chat.Messages()"));
        Assert.Equal("true", Text("chat.IsJoined()"));
    }
}
