/*
 * Drives the voice messages from Lua: a script takes the GMEManager, sets its LuaCallback and
 * initialises it, and the tests then check what the callback received. The constructor builds the
 * VoiceScope, registers the exports and runs the setup chunk, which leaves the globals events and
 * gme for the later chunks. C# moves the manual clock and pumps frames, while the script starts
 * and stops recordings. Results come back through Lua(), which evaluates an expression in the same
 * state.
 */
using ScriptBinding;
using Shell.Device;

namespace Shell.Tests.Voice;

/// <summary>The voice messages as a script sees them, in a real LuaJIT state, against the voice stand-in.</summary>
[Collection(VoiceServerCollection.Name)]
public sealed class VoiceScriptTests : IDisposable
{
    private readonly VoiceScope mVoice;
    private readonly LuaState mLua = new();

    /// <summary>
    /// The scope has to come first: it discards the previous manager and creates the one that
    /// GMEManager.GetInstance() then returns to the script.
    /// </summary>
    public VoiceScriptTests(StandInVoiceServer server)
    {
        mVoice = new VoiceScope(server.Address);
        Shell.ScriptExports.RegisterAll(mLua);
        mLua.DoString($$"""
            events = {}
            gme = GMEManager.GetInstance()
            gme.LuaCallback = function(name, payload)
                events[#events + 1] = { name = name, payload = payload }
            end
            gme:Init("{{VoiceScope.AppId}}", "player-lua", "{{StandInVoiceServer.Key}}")
            """);
    }

    /// <summary>
    /// The scope is disposed first, so the manager is torn down while the Lua state that owns its
    /// callback is still open.
    /// </summary>
    public void Dispose()
    {
        mVoice.Dispose();
        mLua.Dispose();
    }

    /// <summary>
    /// Lua numbers arrive as doubles, which is why counts are compared with 1.0 or 2.0 and not with
    /// integers.
    /// </summary>
    private object?[] Lua(string expression) => mLua.DoString("return " + expression);

    [Fact]
    public void A_script_records_sends_and_gets_the_event_with_its_payload()
    {
        mLua.SetGlobal("path", mVoice.PathOf("lua.wav"));
        mLua.DoString("gme:StartRecording(path)");
        mVoice.Clock.Advance(2.1);
        mLua.DoString("gme:StopRecording()");

        Assert.True(mVoice.PumpUntil(() => Lua("#events")[0] is 1.0), string.Join(" | ", mVoice.Log.TakeLast(8)));
        Assert.Equal(new object?[] { true, "GME_SENDRECORDEDFILE", true, 4.0 },
            Lua("gme.isInit, events[1].name, events[1].payload:ContainsKey('fileId'), events[1].payload.Count"));
        // The payload reaches C# as an ASObject with its .NET values, so fileTime casts to float
        // here; the 2.1 s on the clock are reported as 2.
        var payload = Assert.IsType<ASObject>(Lua("events[1].payload")[0]);
        Assert.Equal(("lua", 2f), ((string)payload["fileName"]!, (float)payload["fileTime"]!));
        Assert.Same(GMEManager.GetInstance(), Lua("GMEManager.mInstance")[0]);
    }

    [Fact]
    public void A_callback_set_again_still_gets_the_events_and_nil_stops_them()
    {
        // The codes 1, 2 and 3 tell the reports apart: 1 goes to the first function, 2 to its
        // replacement, and 3 comes after nil, so two events remain and the second carries code 2.
        mLua.DoString("gme:ReportRecordedErroeToLua(1, '', '', '')");
        mLua.DoString("gme.LuaCallback = function(name, payload) events[#events + 1] = { name = name, payload = payload } end");
        mLua.DoString("gme:ReportRecordedErroeToLua(2, '', '', '')");
        mLua.DoString("gme.LuaCallback = nil gme:ReportRecordedErroeToLua(3, '', '', '')");

        Assert.Equal(new object?[] { 2.0, "GME_ERROR" }, Lua("#events, events[2].name"));
        Assert.Equal(2, Assert.IsType<ASObject>(Lua("events[2].payload")[0])["code"]);
    }

    [Theory]
    [InlineData("gme.isInit = false")]
    [InlineData("gme.SpeakerLevel = 3")]
    [InlineData("local f = gme.LuaCallback")]
    public void Members_the_scripts_may_not_write_or_read_raise_a_script_error(string statement)
    {
        Assert.Throws<LuaScriptException>(() => mLua.DoString(statement));
    }

    [Fact]
    public void A_failing_script_callback_is_logged_and_the_retry_behind_the_event_still_runs()
    {
        mLua.DoString("gme.LuaCallback = function(name) events[#events + 1] = name if name == 'GME_ERROR' then error('chat panel gone') end end");
        mVoice.Sdk.Transcript = new string('长', 400); // refused with live recognition: 32775, then a plain upload
        mLua.SetGlobal("path", mVoice.PathOf("lua-retry.wav"));
        mLua.DoString("gme:StartRecordingWithStreamingRecognition(path, 'cmn-Hans-CN', '')");
        mVoice.Clock.Advance(1);
        mLua.DoString("gme:StopRecording()");

        Assert.True(mVoice.PumpUntil(() => Lua("#events")[0] is 2.0));
        Assert.Equal(new object?[] { "GME_ERROR", "GME_SENDRECORDEDFILE" }, Lua("events[1], events[2]"));
        Assert.Contains(mVoice.Log, l => l.StartsWith("GMEManager GME_ERROR: ", StringComparison.Ordinal) && l.Contains("chat panel gone", StringComparison.Ordinal));
        // The script's error is caught and logged before it can leave the poll hook; otherwise it
        // would be listed here.
        Assert.Empty(mVoice.HookErrors);
    }
}
