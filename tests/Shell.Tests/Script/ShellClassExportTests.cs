/*
 * Exercises the shell classes exported to Lua by running short chunks in a real script state and
 * comparing what comes back. The constructor clears process-wide managers and models, points the
 * script source at an empty temporary folder and creates a LuaManager; the tests then go through
 * Run for a single result or Lua.DoString for several. Cases cover values, read-only errors,
 * hidden members, observers and callbacks that arrive on the frame loop. Config, the source
 * factory and the singletons are shared by the whole process, so Dispose has to undo what a test
 * changed.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Resources;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>
/// The shell's path, digest, buffer, number and time helpers, its vocabularies and its base classes as a real
/// script sees them, through the script host's own state.
/// </summary>
public sealed class ShellClassExportTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("exports-").FullName;
    /// <summary>
    /// Config is process-wide and tests here write IsLogined and Target, so the snapshot spans the
    /// whole life of the test instance.
    /// </summary>
    private readonly ConfigSnapshot mConfig = new();
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public ShellClassExportTests()
    {
        // Both registries are singletons; dropping them first keeps managers and models from
        // earlier tests out of this one.
        ScriptManager.GetInstance().Dispose();
        ModelManager.DisposeInstance();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        // Must be set before the LuaManager is added, because the component opens its script state
        // at once: the constructor already runs a chunk in it on its last line.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        // This host is held directly and not registered with ScriptManager, so Dispose closes it
        // through the field.
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
        // digests and byte strings shown as hexadecimal text
        Run("function hex(s) return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end");
    }

    private LuaState Lua => mManager.Lua!;

    /// <summary>
    /// Returns the first result only, and null both for a chunk that returns nothing and for one
    /// that returns nil. Script numbers arrive as double, which is why the expected values are
    /// written as 1.0 and not 1.
    /// </summary>
    private object? Run(string code) => Lua.DoString(code) is [var first, ..] ? first : null;

    /// <summary>
    /// For a class that was not exported, type would answer "nil", so a missing export fails on a
    /// plain text comparison.
    /// </summary>
    [Theory]
    [InlineData("AssetURI")]
    [InlineData("AudioManager")]
    [InlineData("ByteBuffer")]
    [InlineData("CityController")]
    [InlineData("Controller")]
    [InlineData("FixVal")]
    [InlineData("HttpHelper")]
    [InlineData("MD5")]
    [InlineData("Model")]
    [InlineData("ModuleName")]
    [InlineData("PlatformEventType")]
    [InlineData("PlatformTarget")]
    [InlineData("ResourceType")]
    [InlineData("StringHelper")]
    [InlineData("ThreadManager")]
    [InlineData("TimeHelper")]
    public void Each_class_is_a_global_table(string name) => Assert.Equal("table", Run($"return type({name})"));

    /// <summary>
    /// Worked values: 12345 / 10000 = 1.2345 shows as 1.2万, and 123456789 / 100000000 as 1.2亿.
    /// FixVal's raw form is the number times 65536, so 7 / 2 gives 3.5 * 65536, while division by
    /// zero gives 0; (1 + 2) * (1 - 3) prints -6. HashSize 128 plus InputBlockSize 1 is 129.
    /// GetCDByTime(1, 2, 3) is 3600 + 120 + 3 = 3723, and 90061 is 86400 + 3600 + 60 + 1. The float
    /// 1 is written high byte first, as 3f800000.
    /// </summary>
    [Theory]
    [InlineData("return AssetURI.GetModulePath('City')", "Modules/City/CityModule.prefab")]
    [InlineData("return AssetURI.GetModulePath('City', 'Top')", "Modules/City/Top.prefab")]
    [InlineData("return AssetURI.GetHeroPath('zhaoyun')", "Sprite/Hero/zhaoyun.png")]
    [InlineData("return AssetURI.GetSpineSkeletonPath('zhaoyun', 'left')", "Spine/sp_hero/zhaoyun/zhaoyun_SkeletonData.asset")]
    [InlineData("return AssetURI.GetUpdateFilePath('http://res', 12, true)", "http://res/res/android/mainfiles12.txt")]
    [InlineData("return AssetURI.GetOS()", "android")]
    [InlineData("return StringHelper.FormatNumber(9999)", "9999")]
    [InlineData("return StringHelper.FormatNumber(12345)", "1.2万")]
    [InlineData("return StringHelper.FormatNumber(123456789)", "1.2亿")]
    // beyond the 32-bit range the 64-bit overload (two decimals) takes the number instead of a capped int
    [InlineData("return StringHelper.FormatNumber(3000000000)", "30.00亿")]
    [InlineData("return FixVal.op_Addition(FixVal.NewFixVal(3), FixVal.NewFixVal(4)):GetRaw()", 7 * 65536.0)]
    [InlineData("return FixVal.op_Subtraction(FixVal(1), FixVal(3)):GetRaw()", -2 * 65536.0)]
    [InlineData("return FixVal.op_Multiply(FixVal(3), FixVal(-2)):GetRaw()", -6 * 65536.0)]
    [InlineData("return FixVal.op_Division(FixVal(7), FixVal(2)):GetRaw()", 3.5 * 65536)]
    [InlineData("return FixVal.DivisionFixVal(FixVal(1), FixVal(0)):GetRaw()", 0.0)]
    [InlineData("return tostring(FixVal.MultiplyFixVal(FixVal.SumFixVal(FixVal(1), FixVal(2)), FixVal.MinusFixVal(FixVal(1), FixVal(3))))", "-6")]
    [InlineData("return MD5.GetMd5String('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("return MD5.Sum('abc') == Util.md5('abc')", true)]
    [InlineData("local h = MD5.Create() return hex(h:ComputeHash('abc'))", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("local h = MD5.Create('MD5') h:TransformBlock('ab', 0, 2, nil, 0) h:TransformFinalBlock('c', 0, 1) return hex(h.Hash)", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("local h = MD5.Create() return h.HashSize + h.InputBlockSize", 129.0)]
    [InlineData("return TimeHelper.GetCDByTime(1, 2, 3)", 3723.0)]
    [InlineData("return TimeHelper.GetString(3723)", "01:02:03")]
    [InlineData("return TimeHelper.GetStringToChinese(90061)", "1天1时1分1秒")]
    [InlineData("return TimeHelper.GetWeekString('1,3,5')", "一，三，五")]
    [InlineData("return TimeHelper.ConvertDateTimeInt(TimeHelper.GetTime(86400))", 86400.0)]
    [InlineData("TimeHelper.serverTime = 1000 return TimeHelper.serverTime", 1000.0)]
    [InlineData("local b = ByteBuffer.New() b:WriteInt(-2) b:WriteString('中') b:WriteDouble(1.5) b:WriteShort(7)\n" +
        "local r = ByteBuffer.New(b:ToBytes()) return r:ReadInt() .. r:ReadString() .. r:ReadDouble() .. r:ReadShort()", "-2中1.57")]
    [InlineData("local b = ByteBuffer() b:WriteFloat(1) return hex(b:ToBytes())", "3f800000")]
    [InlineData("return ModuleName.Home .. ModuleName.City", "MainCity")]
    [InlineData("return ResourceType.Equip", "item")]
    [InlineData("return PlatformEventType.SDK_LOGIN", "Sdk_Login")]
    [InlineData("return PlatformTarget.GoogleIbexAndroid", 10.0)]
    [InlineData("return AudioManager.GetInstance().IsMusic", true)]
    public void Static_members_return_the_shells_values(string code, object expected) => Assert.Equal(expected, Run(code));

    /// <summary>
    /// Each case pairs a one-line chunk with a part of the error it must raise. The assignments
    /// show that constants, static properties and instance properties refuse writes by naming the
    /// member and its class; the last two cases are misuse of a method.
    /// </summary>
    [Theory]
    [InlineData("ModuleName.City = 'Town'", "member 'City' of ModuleName is read-only")]
    [InlineData("ResourceType.Gold = 'coin'", "member 'Gold' of ResourceType is read-only")]
    [InlineData("PlatformEventType.SDK_PAY = 'x'", "member 'SDK_PAY' of PlatformEventType is read-only")]
    [InlineData("PlatformTarget.Test = 5", "member 'Test' of PlatformTarget is read-only")]
    [InlineData("AssetURI.localAssetPath = '/tmp/'", "member 'localAssetPath' of AssetURI is read-only")]
    [InlineData("AssetURI.FrameworkRoot = '/tmp/'", "member 'FrameworkRoot' of AssetURI is read-only")]
    [InlineData("city.IsCorss = true", "member 'IsCorss' of CityController is read-only")]
    [InlineData("MD5.Create().HashSize = 1", "member 'HashSize' of MD5 is read-only")]
    [InlineData("MD5.Create('SHA1')", "only MD5 is")]
    [InlineData("ByteBuffer.New('abc'):WriteInt(1)", "read mode")]
    public void Read_only_members_and_bad_use_raise_script_errors(string code, string message)
    {
        Config.IsLogined = true;
        // Set for each case, although only the IsCorss chunk reads it, so that the cases can share
        // one body.
        Lua.SetGlobal("city", new SceneObject(mWorld, "City").AddComponent<CityController>());
        // In Lua a chunk name that begins with "=" is used as it stands in messages, so an error
        // on the first line starts with "probe:1:".
        var e = Assert.Throws<LuaScriptException>(() => Lua.DoString(code, "=probe"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("probe:1:", e.Message);
    }

    [Fact]
    public void Hidden_targets_kinds_and_members_are_nil_while_config_holds_any_target()
    {
        // Enum members reach a script as numbers, so Test reads as 0.0, while the three hidden
        // names are simply absent and read as nil.
        Assert.Equal(new object?[] { null, null, null, 0.0 },
            Lua.DoString("return PlatformTarget.HeronAndroid, PlatformTarget.IbexIos, PlatformTarget.Ios, PlatformTarget.Test"));
        // Only the name is hidden: the number 11 still converts to HeronAndroid when assigned to
        // Config.Target, and it reads back as 11.
        Run("Config.Target = 11");
        Assert.Equal(PlatformTarget.HeronAndroid, Config.Target);
        Assert.Equal(11.0, Run("return Config.Target"));

        // The names are gathered by reflection, so a constant added later with the ending Bid is
        // held to the same rule.
        var kinds = Constants(typeof(ResourceType));
        Assert.All(kinds.Where(c => c.Name.EndsWith("Bid", StringComparison.Ordinal)), c => Assert.Null(Run($"return ResourceType.{c.Name}")));
        Assert.Null(Run("return FixVal.f_bit_cnt"));
        Assert.Null(Run("return AssetURI.OS"));
        // A component handed over as a global shows which members its export keeps: AddEvent is a
        // function and Enabled reads true, but StallTimeout is nil.
        Lua.SetGlobal("worker", new SceneObject(mWorld, "Worker").AddComponent<ThreadManager>());
        // the worker's script form of AddEvent is there; its native members are not
        Assert.Equal(new object?[] { "function", null, true }, Lua.DoString("return type(worker.AddEvent), worker.StallTimeout, worker.Enabled"));
    }

    [Theory]
    [InlineData(typeof(ModuleName))]
    [InlineData(typeof(ResourceType))]
    [InlineData(typeof(PlatformEventType))]
    public void Every_text_constant_reads_as_the_shell_has_it(Type vocabulary)
    {
        // Only string constants are compared. ResourceType's names ending in Bid read as nil in
        // scripts, so they can pass here only by not being text.
        var texts = Constants(vocabulary).Where(c => c.Value is string).ToList();
        // Guards the check that follows, which would have nothing to compare if reflection found
        // no text constants.
        Assert.NotEmpty(texts);
        Assert.All(texts, c => Assert.Equal(c.Value, Run($"return {vocabulary.Name}.{c.Name}")));
    }

    [Fact]
    public void A_script_function_handed_in_again_removes_its_own_observer_only()
    {
        // The same Lua function must be recognised each time it is handed over, or RemoveObserver
        // could not find it. Trace: count is registered twice and the anonymous function once;
        // after one removal the first notification makes mine 1 and other 1; after the next two
        // removals the second notification raises only other, to 2. HasObserver stays true because
        // of the anonymous function.
        var results = Lua.DoString("""
            local m = LuaHelper.GetGlobalModel()
            local mine, other = 0, 0
            local function count() mine = mine + 1 end
            m:AddObserver('Tick', count)
            m:AddObserver('Tick', function() other = other + 1 end)
            m:AddObserver('Tick', count)
            m:RemoveObserver('Tick', count)
            m:NotifyAnObserver('Tick', nil)
            m:RemoveObserver('Tick', count)
            m:RemoveObserver('Tick', count)
            m:NotifyAnObserver('Tick', nil)
            return mine, other, m:HasObserver('Tick')
            """);
        // one of the two registrations went with the first removal, the other with the second; the third finds none
        Assert.Equal(new object?[] { 1.0, 2.0, true }, results);
    }

    [Fact]
    public void Derived_models_keep_their_own_members_and_gain_the_observer_operations()
    {
        // The once-observer takes 'pong' and is gone before 'again' is sent, so got keeps the
        // first value while count runs twice. RemoveObserver without a function drops what is left
        // under the name, so both Has checks end false. RequestCount shows that the derived
        // model's own member is still reachable beside the observer operations.
        var results = Lua.DoString("""
            local m = LuaHelper.GetGlobalModel()
            local got, calls = nil, 0
            m:AddOnceObserver('Ping', function(d) got = d end)
            local function count() calls = calls + 1 end
            m:AddObserver('Ping', count)
            local before = m:HasOnceObserver('Ping') and m:HasObserver('Ping')
            m:NotifyAnObserver('Ping', 'pong')
            m:NotifyAnObserver('Ping', 'again')
            m:RemoveObserver('Ping')
            local login = ModelManager.GetModel('LoginModel')
            login:AddObserver('Enter', count)
            return before, got, calls, m:HasOnceObserver('Ping'), m:HasObserver('Ping'), m.RequestCount, login:HasObserver('Enter')
            """);
        Assert.Equal(new object?[] { true, "pong", 2.0, false, false, 0.0, true }, results);
    }

    [Fact]
    public void Script_callbacks_of_form_posts_and_the_server_clock_run_on_the_frame_loop()
    {
        // Starts with a new update manager, so timers left by other tests cannot run inside the
        // loop below.
        UpdateManager.DisposeInstance();
        using var listener = new HttpListener();
        var url = $"http://127.0.0.1:{FreePort()}/echo/";
        listener.Prefixes.Add(url);
        listener.Start();
        // Deliberately not awaited: it answers one request in the background while this thread
        // pumps the frame loop.
        _ = EchoOnceAsync(listener);
        Lua.SetGlobal("url", url);
        Run("""
            answer = nil
            HttpHelper.CreatePostHttpResponse(url, Util.GetTableToDictForString({ name = '赵云' }), function(text) answer = text end, 10000)
            TimeHelper.StartServerTimer(100)
            """);
        Assert.Null(Run("return answer")); // nothing before the frame loop runs
        // The deadline is real time, since the request goes through a real socket and does not
        // follow the simulated frame time.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Run("return answer") is null)
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer within 10 s");
            // The callback reaches the script only through this call, on the test's own thread;
            // without it the loop would run into the deadline.
            UpdateManager.GetInstance().Update(0.01f);
            Thread.Sleep(10);
        }
        // The echoed body is the form as posted: 赵云 is the UTF-8 bytes E8 B5 B5 E4 BA 91,
        // percent-encoded.
        Assert.Equal("name=%E8%B5%B5%E4%BA%91", Run("return answer"));
        // Read after the loop and not assumed to be 100, because the updates above may already
        // have moved the clock.
        var before = (double)Run("return TimeHelper.serverTime")!;
        // A step just over one second makes the server clock tick once, so the expected value is
        // exactly one higher.
        UpdateManager.GetInstance().Update(1.001f);
        Assert.Equal(before + 1, Run("return TimeHelper.serverTime"));
        // Drops the server timer started by the script, which would otherwise stay in the
        // process-wide manager.
        UpdateManager.DisposeInstance();
    }

    [Fact]
    public void The_city_controller_reports_the_network_kind()
    {
        Config.IsLogined = true;
        Lua.SetGlobal("city", new SceneObject(mWorld, "City").AddComponent<CityController>());
        // The network kind comes back to the test as the number 1.0, and IsCorss is false on a
        // controller that was only just added.
        Assert.Equal(new object?[] { 1.0, false }, Lua.DoString("return city:IsNetworkReachability(), city.IsCorss"));
    }

    /// <summary>
    /// Serves a single request by sending its body back as UTF-8, which lets the test see exactly
    /// what was posted. Closing the response completes it for the waiting client.
    /// </summary>
    private static async Task EchoOnceAsync(HttpListener listener)
    {
        var context = await listener.GetContextAsync();
        using var reader = new StreamReader(context.Request.InputStream);
        var body = System.Text.Encoding.UTF8.GetBytes(await reader.ReadToEndAsync());
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is disposed on return, which
        // releases the port for the HttpListener to bind.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// IsLiteral keeps const fields and leaves out static readonly ones; GetRawConstantValue reads
    /// the value without needing an instance.
    /// </summary>
    private static List<(string Name, object? Value)> Constants(Type type) => type
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (f.Name, f.GetRawConstantValue()))
        .ToList();

    public void Dispose()
    {
        ScriptManager.GetInstance().Dispose();
        ModelManager.DisposeInstance();
        // Left in place, the factory would make later hosts read from the folder deleted below.
        LuaManager.FileSourceFactory = null;
        // The manager is closed before the world that holds its object, and the folder goes last,
        // once the host is no longer using it.
        mManager.Close();
        mWorld.Dispose();
        mConfig.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }
}
