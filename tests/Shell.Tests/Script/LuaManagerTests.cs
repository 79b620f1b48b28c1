/*
 * Exercises LuaManager and the calls from C# into Lua by name, with scripts written to a temporary
 * folder. Util.CallMethod takes a module and a function name, CallFunction a dotted path; both
 * return the results as an array, or null when no function is found. Their Try forms return a bool
 * and convert the first result to the type of the out argument. Several tests end with a small
 * chunk such as 'return 1 + 2' to show that the Lua stack is still in order. The file source
 * factory is set before the manager is created, and the manager is then registered with
 * ScriptManager.
 */
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;
using Shell.Util;

namespace Shell.Tests.Script;

/// <summary>The script host over a real LuaJIT state, with scripts in a temporary folder.</summary>
public sealed class LuaManagerTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("lua-manager-").FullName;
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public LuaManagerTests()
    {
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        Write("Main.lua", "started = 0 function Main() started = started + 1 end");
        Write("Game.lua", """
            local util = require 'game.util'
            Game = {}
            function Game.Twice(x) return util.twice(x), 'done' end
            function Game.Fail() local t = nil return t.field end
            """);
        Write("game/util.lua", "return { twice = function(x) return 2 * x end }");
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "GameManager").AddComponent<LuaManager>();
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mManager);
    }

    public void Dispose()
    {
        ScriptManager.GetInstance().Dispose();
        LuaManager.FileSourceFactory = null;
        // AfterCloseCallsReturnNone has already closed the manager by the time this runs, so Close
        // has to accept a second call.
        mManager.Close();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    private void Write(string name, string text)
    {
        // A name may hold a subfolder, as 'game/util.lua' does, which is created on demand. An
        // existing file is overwritten; the pump test replaces Main.lua this way before InitStart
        // loads it.
        var path = Path.Combine(mFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void InitStartRunsMainOnceAndCallMethodReachesScriptFunctions()
    {
        // Game.lua has not been loaded yet, so there is no Game table, and the call gives null
        // instead of raising.
        Assert.Null(Shell.Util.Util.CallMethod("Game", "Twice", 4));
        mManager.InitStart();
        // Main.lua sets started to 0 when it loads and Main adds 1, so 1 means one run of Main.
        Assert.Equal(new object?[] { 1.0 }, mManager.Lua!.DoString("return started"));
        mManager.DoFile("Game");
        Assert.Equal(new object?[] { 8.0, "done" }, Shell.Util.Util.CallMethod("Game", "Twice", 4));
        Assert.Equal(new object?[] { 8.0, "done" }, mManager.CallFunction("Game.Twice", 4));
        Assert.Null(mManager.CallFunction("Game.Missing"));
    }

    [Fact]
    public void ThePumpForwardsFramesLateFramesAndFixedStepsToTheBeatTables()
    {
        // Each beat table counts its calls and keeps the last two arguments in a and b, which the
        // checks below read back.
        Write("Main.lua", """
            local function beat() return { n = 0, Call = function(self, a, b) self.n = self.n + 1 self.a = a self.b = b end } end
            UpdateBeat, LateUpdateBeat, FixedUpdateBeat = beat(), beat(), beat()
            function Main() end
            """);
        mManager.InitStart();
        for (var i = 0; i < 5; i++) mWorld.Frame(0.05f);
        var r = mManager.Lua!.DoString("return UpdateBeat.n, LateUpdateBeat.n, FixedUpdateBeat.n, UpdateBeat.b, LateUpdateBeat.a, FixedUpdateBeat.a");
        Assert.Equal(5.0, r[0]);
        Assert.Equal(5.0, r[1]);
        // Five frames of 0.05 s make 0.25 s, or about 12 fixed steps of 0.02 s; the bound of 10
        // leaves some slack.
        Assert.True((double)r[2]! >= 10, $"fixed steps: {r[2]}");
        Assert.Equal(0.05, (double)r[3]!, 3);
        Assert.Null(r[4]);
        Assert.Equal(0.02, (double)r[5]!, 3);
    }

    [Fact]
    public void CallMethodByNameTakesTypedArgumentsInheritedFunctionsAndMissingOnes()
    {
        // Join returns its arguments as joined text plus their number, so a lost, added or
        // mistyped argument shows. Derived has no Join of its own and reaches Base's through
        // __index.
        mManager.Lua!.DoString("""
            Base = { Join = function(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end return table.concat(t, '|'), select('#', ...) end }
            Derived = setmetatable({}, { __index = Base })
            Plain = { Join = Base.Join }
            NotATable = 3
            """);
        Assert.Equal(new object?[] { "1|a|true|2.5", 4.0 }, Shell.Util.Util.CallMethod("Plain", "Join", 1, "a", true, 2.5));
        Assert.Equal(new object?[] { "x|y", 2.0 }, Shell.Util.Util.CallMethod("Derived", "Join", "x", "y"));
        Assert.Equal(new object?[] { "", 0.0 }, Shell.Util.Util.CallMethod("Plain", "Join"));
        Assert.Null(Shell.Util.Util.CallMethod("Plain", "Missing", 1));
        Assert.Null(Shell.Util.Util.CallMethod("NotATable", "Join", 1, 2, 3));
        Assert.Null(Shell.Util.Util.CallMethod("Nowhere", "Join"));
        // the stack is left as it was found
        Assert.Equal(new object?[] { 3.0 }, mManager.Lua.DoString("return NotATable"));
    }

    /// <summary>
    /// Each row changes Game after the first calls, and the amount added tells which function
    /// answered: 7 gives 107 when Get is replaced, 207 when the whole table is, and 307 when Get
    /// comes through __index. In the rows with null there is no function to call. A table with
    /// __call counts as none too, although Lua itself could call it.
    /// </summary>
    [Theory]
    [InlineData("Game.Get = function(x) return x + 100 end", 107.0)]
    [InlineData("Game = { Get = function(x) return x + 200 end }", 207.0)]
    [InlineData("Game = setmetatable({}, { __index = { Get = function(x) return x + 300 end } })", 307.0)]
    [InlineData("Game.Get = nil", null)]
    [InlineData("Game = nil", null)]
    [InlineData("Game.Get = 5", null)]
    [InlineData("Game.Get = setmetatable({}, { __call = function() return 1 end })", null)]
    [InlineData("Game = 'text'", null)]
    public void A_call_by_name_reaches_the_function_the_script_has_at_that_moment(string change, double? expected)
    {
        using var config = new ConfigSnapshot();
        Config.IsLog = true;
        DebugLog.EchoToConsole = false;
        var lua = mManager.Lua!;
        lua.DoString("Game = { Get = function(x) return x end }");
        double typed, viaPath;
        // every form calls once before the change, so each has made its look-up already
        Assert.True(Shell.Util.Util.TryCallMethod("Game", "Get", 7, out typed));
        Assert.Equal(new object?[] { 7.0 }, Shell.Util.Util.CallMethod("Game", "Get", 7));
        Assert.True(mManager.TryCallFunction("Game.Get", 7, out viaPath));
        Assert.Equal(new object?[] { 7.0 }, mManager.CallFunction("Game.Get", 7));
        Assert.Equal(7.0, typed + viaPath - 7.0);

        lua.DoString(change);
        // Empties the log so that the count further down covers just the four calls after the
        // change.
        DebugLog.Clear();
        Assert.Equal(expected is not null, Shell.Util.Util.TryCallMethod("Game", "Get", 7, out typed));
        // A call that finds no function leaves 0 in the out argument, not the 7 from before.
        Assert.Equal(expected ?? 0, typed);
        Assert.Equal(expected is null ? null : new object?[] { expected }, Shell.Util.Util.CallMethod("Game", "Get", 7));
        Assert.Equal(expected is not null, mManager.TryCallFunction("Game.Get", 7, out viaPath));
        Assert.Equal(expected ?? 0, viaPath);
        Assert.Equal(expected is null ? null : new object?[] { expected }, mManager.CallFunction("Game.Get", 7));
        var log = DebugLog.Snapshot();
        // Each of the four forms logs one line when the function is missing and none when it is
        // found. This relies on Config.IsLog being switched on above.
        Assert.Equal(expected is null ? 4 : 0, log.Count(line => line.EndsWith("Lua function not found: Game.Get", StringComparison.Ordinal)));

        // defined again, it is found again
        lua.DoString("Game = { Get = function(x) return -x end }");
        Assert.True(Shell.Util.Util.TryCallMethod("Game", "Get", 7, out typed));
        Assert.Equal(-7.0, typed);
        Assert.Equal(new object?[] { 3.0 }, lua.DoString("return 1 + 2"));
    }

    /// <summary>
    /// The rows raise in different ways: error with a text, indexing nil in a helper, error at
    /// level 2, which blames the helper's caller, error with a number (1 + 41 = 42), and a call of
    /// a missing function. Each message must still carry a position in calc.lua.
    /// </summary>
    [Theory]
    [InlineData("function Calc.Fail(x) error('calc broke ' .. x) end")]
    [InlineData("local function deeper(x) local t = nil return t.field + x end\nfunction Calc.Fail(x) return deeper(x) end")]
    [InlineData("local function deeper(x) error('from below', 2) end\nfunction Calc.Fail(x) deeper(x) return 1 end")]
    [InlineData("function Calc.Fail(x) error(x + 41) end")]
    [InlineData("function Calc.Fail(x) return Calc.Missing(x) end")]
    public void An_error_inside_a_function_called_by_name_reads_as_in_a_direct_call(string body)
    {
        var lua = mManager.Lua!;
        lua.DoString("Calc = {}\n" + body, "@calc.lua");
        using var held = lua.GetFunction("Calc.Fail")!;
        // The direct call through a held function is the yardstick: message, traceback and status
        // of the calls by name must equal it, so the look-up may add no frame of its own to the
        // traceback.
        var direct = Assert.Throws<LuaScriptException>(() => held.Call(1.0));
        var thrown = new Exception[]
        {
            Assert.Throws<LuaScriptException>(() => Shell.Util.Util.CallMethod("Calc", "Fail", 1.0)),
            Assert.Throws<LuaScriptException>(() => Shell.Util.Util.TryCallMethod("Calc", "Fail", 1.0, out double _)),
            Assert.Throws<LuaScriptException>(() => mManager.CallFunction("Calc.Fail", 1.0)),
        };
        foreach (LuaScriptException e in thrown)
        {
            Assert.Equal(direct.Message, e.Message);
            Assert.Equal(direct.ScriptTraceback, e.ScriptTraceback);
            Assert.Equal(direct.Status, e.Status);
        }
        Assert.Contains("calc.lua:", direct.Message);
        // nothing is left on the stack, and the next call by name runs
        lua.DoString("function Calc.Fail(x) return x + 1 end");
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Fail", 1.0, out double fixedUp));
        Assert.Equal(2.0, fixedUp);
        Assert.Equal(new object?[] { 3.0 }, lua.DoString("return 1 + 2"));
    }

    [Fact]
    public void More_call_sites_than_the_cache_holds_and_names_built_at_run_time_reach_their_own_functions()
    {
        var lua = mManager.Lua!;
        // ModuleN returns N and the number of arguments it got, so Module7 called with three gives
        // 7 and 3, and an answer from another module's function cannot go unnoticed.
        lua.DoString("for i = 1, 300 do _G['Module' .. i] = { Get = function(...) return i, select('#', ...) end } end");
        // The second round comes back to each name after the 299 others have been called.
        for (var round = 0; round < 2; round++)
            for (var i = 1; i <= 300; i++)
            {
                // a fresh string object each time, with the same text
                var module = string.Concat("Module", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Assert.True(Shell.Util.Util.TryCallMethod(module, "Get", out double index));
                Assert.Equal(i, index);
                Assert.Equal(new object?[] { (double)i, 3.0 }, Shell.Util.Util.CallMethod(module, "Get", 1, "a", true));
                Assert.Equal(new object?[] { (double)i, 4.0 }, Shell.Util.Util.CallMethod(module, "Get", 1, "a", true, 2));
            }
    }

    [Fact]
    public void Calls_by_name_made_while_a_call_by_name_runs_reach_their_own_functions()
    {
        // each behaviour calls Awake of its object's module by name, from inside the script that added it
        var lua = mManager.Lua!;
        // Adding a LuaBehaviour runs the Awake of the module named like its object, while the
        // outer call is still on the Lua stack. Inner does this again for Leaf, which makes three
        // calls by name nested in one another.
        lua.DoString("""
            log = {}
            local function spawn(name) ScriptScene.AddComponent(SceneObject(name, nil), 'LuaBehaviour') end
            Leaf = { Awake = function(go) log[#log + 1] = 'leaf ' .. go.Name end }
            Inner = { Awake = function(go)
                log[#log + 1] = 'inner ' .. go.Name
                spawn('Leaf')
                -- the outer caller's function, redefined while it runs, is the new one next time
                Outer.Run = function(x) return -x, #log end
                log[#log + 1] = 'inner done'
            end }
            Broken = { Awake = function() error('broken awake') end }
            Outer = {
                Run = function(x) spawn('Inner') return x * 2, #log end,
                Fail = function() spawn('Broken') return 'after' end,
            }
            """);
        // The running Run finishes as it began although Inner replaced it: 21 * 2 = 42, with three
        // log lines from Inner, Leaf and Inner again. The next call gets the new function and
        // returns -21.
        Assert.Equal(new object?[] { 42.0, 3.0 }, Shell.Util.Util.CallMethod("Outer", "Run", 21));
        Assert.Equal(new object?[] { "inner Inner", "leaf Leaf", "inner done" }, lua.DoString("return unpack(log)"));
        Assert.True(Shell.Util.Util.TryCallMethod("Outer", "Run", 21, out double again));
        Assert.Equal(-21.0, again);

        // the engine reports a failing Awake and goes on: the outer call's stack is intact
        Assert.Equal(new object?[] { "after" }, Shell.Util.Util.CallMethod("Outer", "Fail"));
        // Broken wrote nothing to log and the new Run spawns nothing, so the count is still 3.
        Assert.Equal(new object?[] { -5.0, 3.0 }, Shell.Util.Util.CallMethod("Outer", "Run", 5));
        Assert.Equal(new object?[] { 3.0 }, lua.DoString("return 1 + 2"));
    }

    [Fact]
    public void TypedResultFormsReadOneResultOfTheAskedKind()
    {
        mManager.Lua!.DoString("""
            Calc = {
              Add = function(a, b) return a + b end,
              Half = function(a) return a / 2 end,
              Text = function(a, b, c, d) return table.concat({ tostring(a), b, tostring(c), tostring(d) }, '|') end,
              Not = function(b) return not b end,
              Nothing = function() end,
              Nil = function() return nil, 5 end,
              Numeric = function() return '12' end,
            }
            Calc.Sub = setmetatable({}, { __index = { Twice = function(x) return 2 * x end } })
            Twice = function(x) return 2 * x end
            """);
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Add", 2.5, 4, out double sum));
        Assert.Equal(6.5, sum);
        // 9 / 2 is 4.5 in Lua; read as an int it gives 4.
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Half", 9, out int half));
        Assert.Equal(4, half);
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Text", 1, "a", true, 2.5, out string? text));
        Assert.Equal("1|a|true|2.5", text);
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Not", false, out bool flipped));
        Assert.True(flipped);
        // A string that reads as a number is accepted for a numeric type, whereas 'abc' raises in
        // the test for results of another kind.
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Numeric", out long numeric));
        Assert.Equal(12L, numeric);
        Assert.True(mManager.TryCallFunction("Calc.Sub.Twice", 21.0, out double twice));
        Assert.Equal(42.0, twice);
        Assert.True(mManager.TryCallFunction("Twice", 4, out float globalTwice));
        Assert.Equal(8f, globalTwice);

        // nothing or nil gives the default, and the function did run
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Nothing", out double none));
        Assert.Equal(0.0, none);
        // Nil returns nil and 5; the first result alone counts, so the 5 is not taken instead.
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Nil", out string? nil));
        Assert.Null(nil);
        Assert.True(Shell.Util.Util.TryCallMethod("Calc", "Nil", out bool? nilFlag));
        Assert.Null(nilFlag);

        // missing functions: false and the default
        double missing = 1;
        Assert.False(Shell.Util.Util.TryCallMethod("Calc", "Missing", 1, out missing));
        Assert.Equal(0.0, missing);
        Assert.False(mManager.TryCallFunction("Nowhere.Add", 1, 2, out double _));
        Assert.False(Shell.Util.Util.TryCallMethod("Nowhere", "Add", out object? _));
        // the stack is left as it was found
        Assert.Equal(new object?[] { 6.5 }, mManager.Lua.DoString("return Calc.Add(2.5, 4)"));
    }

    /// <summary>
    /// The message names the Lua type found and the .NET type asked for. The last row shows that a
    /// number is not turned into text, though Lua's own string functions would accept it.
    /// </summary>
    [Theory]
    [InlineData("return {}", "double", "table where Double")]
    [InlineData("return 'abc'", "double", "string where Double")]
    [InlineData("return 1", "bool", "number where Boolean")]
    [InlineData("return true", "string", "boolean where String")]
    [InlineData("return 7", "string", "number where String")]
    public void ATypedResultOfAnotherKindRaises(string body, string kind, string expected)
    {
        mManager.Lua!.DoString("Wrong = { Get = function() " + body + " end }");
        var e = Assert.Throws<LuaScriptException>(() =>
        {
            // The type of the out argument picks the overload or type argument at compile time, so
            // the kind from the row has to be mapped to a call by hand.
            _ = kind switch
            {
                "double" => Shell.Util.Util.TryCallMethod("Wrong", "Get", out double _),
                "bool" => Shell.Util.Util.TryCallMethod("Wrong", "Get", out bool _),
                _ => Shell.Util.Util.TryCallMethod("Wrong", "Get", out string? _),
            };
        });
        Assert.Contains("Wrong.Get returned " + expected + " was expected", e.Message);
        Assert.Equal(new object?[] { 3.0 }, mManager.Lua.DoString("return 1 + 2"));
    }

    [Fact]
    public void ATypedResultCallSurfacesScriptErrorsWithTheTraceback()
    {
        mManager.Lua!.DoString("Calc = { Fail = function() error('calc broke') end }", "calc.lua");
        var e = Assert.Throws<LuaScriptException>(() => Shell.Util.Util.TryCallMethod("Calc", "Fail", 1, 2, out double _));
        Assert.Contains("calc broke", e.Message);
        Assert.Contains("stack traceback:", e.ScriptTraceback);
    }

    [Fact]
    public void TextArgumentsPushedFromTheCacheKeepTheirOwnText()
    {
        mManager.Lua!.DoString("Echo = { Get = function(s) return s end }");
        // more distinct texts than the cache holds, each sent twice, plus a long one and a non-ASCII one
        var texts = Enumerable.Range(0, 200).Select(i => "text " + i).Append(new string('x', 300)).Append("\u00e9t\u00e9 \u2713").ToArray();
        // The second round sends each text again after the rest have passed through, so an entry
        // reused for another text would come back wrong.
        for (var round = 0; round < 2; round++)
            foreach (var t in texts)
            {
                Assert.True(Shell.Util.Util.TryCallMethod("Echo", "Get", t, out string? back));
                Assert.Equal(t, back);
            }
        Assert.Equal(new object?[] { texts[^1] }, Shell.Util.Util.CallMethod("Echo", "Get", texts[^1]));
    }

    /// <summary>
    /// A path is followed strictly: Outer has no Join, and the global function of that name must
    /// not step in.
    /// </summary>
    [Theory]
    [InlineData("Outer.Inner.Join", "1|two")]
    [InlineData("Join", "1|two")]
    [InlineData("Outer.Join", null)]
    public void CallFunctionWithTypedArgumentsFindsDottedPathsAndGlobals(string path, string? joined)
    {
        mManager.Lua!.DoString("""
            function Join(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end return table.concat(t, '|') end
            Outer = { Inner = { Join = Join } }
            """);
        var results = mManager.CallFunction(path, 1, "two");
        Assert.Equal(joined, results?[0]);
        // Tells a missing function, which gives a null array, from one that returned nil; the line
        // above cannot.
        Assert.Equal(joined is null, results is null);
    }

    [Fact]
    public void ScriptErrorsReachTheShellWithTheScriptTraceback()
    {
        mManager.DoFile("Game.lua");
        var e = Assert.Throws<LuaScriptException>(() => Shell.Util.Util.CallMethod("Game", "Fail"));
        // Fail is on the fourth line of the Game.lua written in the constructor, where indexing
        // the nil local raises.
        Assert.Contains("Game.lua:4:", e.Message);
        Assert.Contains("stack traceback:", e.ScriptTraceback);
    }

    [Fact]
    public void AfterCloseCallsReturnNone()
    {
        mManager.DoFile("Game.lua");
        // Close drops the Lua state, after which a call by name gives null even for a function
        // that was loaded.
        mManager.Close();
        Assert.Null(mManager.Lua);
        Assert.Null(Shell.Util.Util.CallMethod("Game", "Twice", 1));
    }

    [Fact]
    public void ScriptsSeeTheBuildFactsAndTheHost()
    {
        var lua = mManager.Lua!;
        Assert.Equal(new object?[] { true, false, false }, lua.DoString("return LuaDefine.BUILD_ANDROID, LuaDefine.BUILD_EDITOR, LuaDefine.BUILD_IPHONE"));
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("LuaDefine.BUILD_ANDROID = false"));
        Assert.Contains("read-only", e.Message);
        // The script gets the manager itself, so setting IsStart and calling DoFile from Lua act
        // on the same object that C# checks afterwards.
        lua.SetGlobal("host", mManager);
        lua.DoString("host.IsStart = true host:DoFile('Game')");
        Assert.True(mManager.IsStart);
        Assert.Equal(new object?[] { 6.0, "done" }, mManager.CallFunction("Game.Twice", 3));
    }

    [Fact]
    public void PackagePathPointsAtTheScriptFolder()
    {
        var path = (string)mManager.Lua!.DoString("return package.path")[0]!;
        Assert.StartsWith(Path.Combine(mFolder, "?.lua"), path);
    }

    /// <summary>
    /// The source is rooted at the game subfolder. 'util' is found without its extension, '../Main'
    /// is refused although Main.lua exists one level up, and a refused name looks the same as a
    /// missing one: null.
    /// </summary>
    [Theory]
    [InlineData("util.lua", true)]
    [InlineData("util", true)]
    [InlineData("../Main", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("missing", false)]
    public void TheFolderSourceReadsOnlyScriptsInsideItsFolder(string name, bool found) =>
        Assert.Equal(found, new FolderLuaFileSource(Path.Combine(mFolder, "game")).ReadFile(name) is not null);
}
