/*
 * Each test gets its own FormServer, a World holding a LuaManager, and a temporary folder as the
 * Lua file source. Requests start either from Lua text run through that manager or from a direct
 * HttpHelper call, and their results land in a Lua global or a captured local. PumpUntil then
 * turns UpdateManager on the test thread until the result is there or real time runs out. Setup
 * order matters: shell state is reset first, and the static file source factory is set before the
 * LuaManager is created.
 */
using System.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Script;
using StandIns.Http;

namespace Shell.Tests.Net;

/// <summary>
/// Form POSTs as a script makes them, against the stand-ins' form server on loopback: script tables and objects as
/// forms, the text answer for both families, silence for a script when a request fails, and "error" for native
/// callers whatever went wrong.
/// </summary>
public sealed class HttpScriptTests : IAsyncLifetime
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("http-script-").FullName;
    private readonly ConfigSnapshot mConfig = new();
    private World mWorld = null!;
    private LuaManager mManager = null!;
    private FormServer mServer = null!;
    private string mUrl = "";

    public Task InitializeAsync()
    {
        ShellTestWorld.ResetShellState();
        // Port 0 leaves the choice to the system; the real number is read back from Port once the
        // server has started.
        mServer = new FormServer(0, Answer, null).Start();
        mUrl = "http://127.0.0.1:" + mServer.Port;
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The manager closes while its world still exists, and the folder is deleted last, after
        // its possible readers are gone. The factory is static, so it is cleared for later tests.
        mManager.Close();
        LuaManager.FileSourceFactory = null;
        mWorld.Dispose();
        await mServer.DisposeAsync();
        UpdateManager.DisposeInstance();
        mConfig.Dispose();
        Directory.Delete(mFolder, true);
    }

    // fields back in name order; "/latin" declares a charset its UTF-8 body does not have
    private static FormResponse Answer(FormRequest request)
    {
        // Lua does not define the order in which a table is traversed, so sorting by key makes the
        // expected text stable: level comes before name.
        var text = "ok:" + string.Join(";", request.Fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
        return request.Path == "/latin" ? new FormResponse(200, "text/plain; charset=iso-8859-1", "中文 " + text) : FormResponse.Text(text);
    }

    private LuaState Lua => mManager.Lua!;

    private static bool PumpUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            UpdateManager.GetInstance().Update(0.001f);
            // Checked after the update, so a result delivered in this turn counts at once. A
            // condition that is never true turns the method into a pump of fixed length.
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// The form text is pasted in as a Lua expression, so the object case wraps its statements in a
    /// function that is called on the spot.
    /// </summary>
    [Theory]
    [InlineData("CreatePostHttpResponse", "{ name = 'a&b=c', level = 3 }")]
    [InlineData("CreatePostHttpResponse2", "{ name = 'a&b=c', level = 3 }")]
    [InlineData("CreatePostHttpResponse", "(function() local o = ASObject() o:Add('name', 'a&b=c') o:Add('level', 3) return o end)()")]
    public void A_script_posts_a_table_or_object_as_the_form_and_receives_the_answer_text(string operation, string form)
    {
        // The answer goes into a global because a later DoString call is a separate chunk and
        // could not see a local.
        Lua.DoString($"answer = nil HttpHelper.{operation}('{mUrl}/form', {form}, function(text) answer = text end, 10000)");
        Assert.True(PumpUntil(() => Lua.DoString("return answer")[0] is not null));
        Assert.Equal("ok:level=3;name=a&b=c", Lua.DoString("return answer")[0]);
    }

    [Fact]
    public void A_failed_request_calls_no_script_function_while_a_native_caller_gets_error()
    {
        // Nothing is expected to listen on port 1, so the connection is refused.
        var refused = "http://127.0.0.1:1/form";
        object? native = null;
        Lua.DoString($"calls = 0 HttpHelper.CreatePostHttpResponse('{refused}', {{}}, function() calls = calls + 1 end, 10000)");
        HttpHelper.CreatePostHttpResponse(refused, null, data => native = data, 10000);
        Assert.True(PumpUntil(() => native is not null));
        // Runs on for 200 ms after the native result, so that a late script callback would still
        // be counted.
        PumpUntil(() => false, 200);
        Assert.Equal(HttpHelper.ErrorText, native);
        // Lua numbers arrive as double, hence 0.0.
        Assert.Equal(0.0, Lua.DoString("return calls")[0]);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/form")]
    [InlineData("file:///etc/hostname")]
    public void An_unsupported_scheme_gives_a_native_caller_error(string url)
    {
        object? native = null;
        HttpHelper.CreatePostHttpResponse(url, null, data => native = data, 10000);
        // The bad scheme must not throw out of the call above; it is reported through the callback
        // while updates run.
        Assert.True(PumpUntil(() => native is not null, 2000));
        Assert.Equal(HttpHelper.ErrorText, native);
    }

    [Fact]
    public void The_answer_is_read_as_utf8_whatever_charset_the_server_names()
    {
        object? native = null;
        HttpHelper.CreatePostHttpResponse(mUrl + "/latin", new Dictionary<string, string> { ["a"] = "1" }, data => native = data, 10000);
        Assert.True(PumpUntil(() => native is not null));
        // Decoded by the declared charset, the six UTF-8 bytes of 中文 would turn into six Latin
        // characters and the comparison would fail.
        Assert.Equal("中文 ok:a=1", native);
    }
}
