/*
 * Runs Lua scripts against the UDP channel and checks what their handlers receive. The constructor
 * drops the shared UdpManager and UpdateManager, registers the shell's exports in a new Lua state
 * and leaves a script that keeps its results in the globals got, handled and stops. The two
 * network tests install the command table, start the channel and push text from Lua, then call
 * UpdateManager.Update by hand until the answer shows up in those globals. The bus test needs no
 * socket, as the message bus hands its payloads straight to the script's handler.
 */
using System.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Network;
using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Script;
using Shell.Tests.Net.Support;

namespace Shell.Tests.Net;

/// <summary>The UDP channel as a script sees it, in a real LuaJIT state, against the UDP stand-in.</summary>
[Collection(ChannelServerCollection.Name)]
public sealed class UdpScriptTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("udp-script-").FullName;
    private readonly World mWorld;
    private readonly LuaState mLua = new();
    private readonly int mPort;

    public UdpScriptTests(StandInChannelServers servers)
    {
        mPort = servers.UdpPort;
        // Both managers are process-wide singletons, so they are dropped before the script below
        // calls GetInstance and hangs its handlers on the result.
        UdpManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        var bus = new SceneObject(mWorld, "Index").AddComponent<MessageManager>();
        Shell.ScriptExports.RegisterAll(mLua);
        mLua.SetGlobal("bus", bus);
        // The callback adds 1 for a nil response and 100 for anything else, so handled == 1 proves
        // one single call without a response.
        mLua.DoString("""
            udpTable = { [12] = { "echo", "2", "1" }, [7] = { "json", "1", "0" }, [8] = { "raw", "2", "0" } }
            udp = UdpManager.GetInstance()
            got, handled, stops = {}, 0, 0
            udp.onMessage = function(cmd, payload, kind)
                got[#got + 1] = { cmd = cmd, kind = kind, payload = payload }
            end
            udp.onStop = function() stops = stops + 1 end
            udp:RegisterCallback(12, function(response) handled = handled + (response == nil and 1 or 100) end)
            """);
    }

    public void Dispose()
    {
        UdpManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        mLua.Dispose();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    /// <summary>
    /// A comma list after return comes back as several array elements. Lua numbers arrive as
    /// double, which is why the tests compare with 0.0 and 12.0.
    /// </summary>
    private object?[] Lua(string expression) => mLua.DoString("return " + expression);

    // The scripts' table as the shell reads it: command numbers to the scripts' own entry tables.
    private void InstallTable()
    {
        using var table = mLua.GetTable("udpTable")!;
        // The keys are boxed doubles, so they are unboxed to double before the cast to int;
        // casting the object straight to int would throw.
        UdpManager.GetInstance().InitLuaNetwork(table.Pairs().ToDictionary(p => (int)(double)p.Key!, p => p.Value));
    }

    [Fact]
    public void A_script_starts_the_channel_sends_text_and_receives_the_numbered_answer()
    {
        InstallTable();
        mLua.DoString($"udp:Start('127.0.0.1', {mPort}) udp:PushMessage(12, '0012你好')");

        var clock = Stopwatch.StartNew();
        // Nothing else drives the update loop here. If no answer comes within five seconds, the
        // loop ends and the assertions fail instead of hanging.
        while (Lua("#got")[0] is 0.0 && clock.ElapsedMilliseconds < 5000)
        {
            UpdateManager.GetInstance().Update(0.001f);
            Thread.Sleep(1);
        }

        // The leading 0012 of the pushed text comes back as command 12, and the payload holds just
        // the two characters that followed it.
        Assert.Equal(new object?[] { 12.0, 2.0, 1.0 }, Lua("got[1].cmd, got[1].kind, handled"));
        // the text goes out as ASCII: what is not ASCII becomes '?'
        Assert.Equal("??"u8.ToArray(), Assert.IsType<ByteBuffer>(Lua("got[1].payload")[0]).ReadBytes());
        mLua.DoString("udp:Stop()");
        // No Update runs between Stop and this check, so onStop must have been called before Stop
        // returned.
        Assert.Equal(1.0, Lua("stops")[0]);
        Assert.False(UdpManager.GetInstance().IsConnected);
    }

    [Fact]
    public void A_callback_a_script_removed_no_longer_fires_while_the_others_still_do()
    {
        InstallTable();
        // The function is kept in a local because Lua compares functions by identity:
        // RemoveCallback needs the same value that was registered.
        mLua.DoString($$"""
            removed = 0
            local function gone() removed = removed + 1 end
            udp:RegisterCallback(12, gone)
            udp:RemoveCallback(12, gone)
            udp:Start('127.0.0.1', {{mPort}}) udp:PushMessage(12, '0012ab')
            """);

        var clock = Stopwatch.StartNew();
        // The wait is for the constructor's callback on the same command; once that has fired, the
        // answer has reached the point where gone would have run too.
        while (Lua("handled")[0] is 0.0 && clock.ElapsedMilliseconds < 5000)
        {
            UpdateManager.GetInstance().Update(0.001f);
            Thread.Sleep(1);
        }

        Assert.Equal(new object?[] { true, 0.0 }, Lua("handled > 0, removed"));
        mLua.DoString("udp:Stop()");
    }

    [Fact]
    public void The_message_bus_injects_text_and_byte_buffers_into_the_script_handler_at_once()
    {
        var buffer = new ByteBuffer("AB"u8.ToArray());
        mLua.SetGlobal("buffer", buffer);
        // There is no Start and no Update in this test, so both payloads must reach onMessage
        // before the bus calls return.
        mLua.DoString("""
            bus:LuaSocketUDPJsonSend(7, '{"a":1}')
            bus:LuaSocketUDPProtobufSend(8, buffer)
            """);

        Assert.Equal(new object?[] { 7.0, 1.0, "{\"a\":1}", 8.0, 2.0 }, Lua("got[1].cmd, got[1].kind, got[1].payload, got[2].cmd, got[2].kind"));
        Assert.Same(buffer, Lua("got[2].payload")[0]);
    }
}
