using System.Globalization;
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;

namespace ScriptBench;

/// <summary>
/// The shell's call of a script function by module and function name (<c>Util.CallMethod</c>) against the typed call
/// of a held function reference, in one process through the real script host, alternating: rate ratio (typed time /
/// by-name time inverted, so 0.5 means twice as slow) and managed bytes per call. The old untyped path is shown too.
/// Crowded, no machine code finds room near the library and the state runs interpreted, as in a busy process.
/// </summary>
internal static class ByNameCalls
{
    public static int Run(bool crowd)
    {
        if (crowd)
        {
            // the first state loads the library; the room near it is taken before the host's state makes machine code
            new LuaState().Dispose();
            Console.WriteLine($"reserved {JitRangeCrowd.Fill() / 1024} KB near the LuaJIT library");
        }
        var folder = Directory.CreateTempSubdirectory("by-name-bench-").FullName;
        try
        {
            using var world = new World(AppFacts.ForDesktop(folder, folder));
            LuaManager.FileSourceFactory = () => new FolderLuaFileSource(folder);
            var host = new SceneObject(world, "Index").AddComponent<LuaManager>();
            ScriptManager.GetInstance().AddManager(ManagerName.Lua, host);
            host.Lua!.DoString("Game = { Add = function(a, b) return a + b end, Tick = function(a, b, c, d) end }");
            using var add = host.Lua.GetFunction("Game.Add")!;

            void Typed(int n) { for (var i = 0; i < n; i++) add.Call<double, double, double>(i, 1); }
            void ByName(int n) { for (var i = 0; i < n; i++) Shell.Util.Util.TryCallMethod("Game", "Add", (double)i, 1.0, out double _); }
            void ByNameResultArray(int n) { for (var i = 0; i < n; i++) Shell.Util.Util.CallMethod("Game", "Add", (double)i, 1.0); }
            void ByNameNoResult(int n) { for (var i = 0; i < n; i++) Shell.Util.Util.CallMethod("Game", "Tick", (double)i, 1.0); }
            void ByNameFourArguments(int n) { for (var i = 0; i < n; i++) Shell.Util.Util.CallMethod("Game", "Tick", i, "text", true, 2.5); }
            void Untyped(int n) { for (var i = 0; i < n; i++) host.CallFunction("Game.Add", new object?[] { (double)i, 1.0 }); }

            Console.WriteLine("| by-name case | ns per call | bytes per call | rate against the typed call, paired |");
            Console.WriteLine("|---|---|---|---|");
            Row("typed call of a held function (2 numbers, one result)", Typed, null);
            Row("Util.TryCallMethod (2 numbers, one typed result)", ByName, Typed);
            Row("Util.CallMethod (2 numbers, result array)", ByNameResultArray, Typed);
            Row("Util.CallMethod (2 numbers, no result)", ByNameNoResult, Typed);
            Row("Util.CallMethod (number, string, boolean, number; no result)", ByNameFourArguments, Typed);
            Row("LuaManager.CallFunction, typed (2 numbers, no result)", n => { for (var i = 0; i < n; i++) host.CallFunction("Game.Tick", (double)i, 1.0); }, Typed);
            Row("LuaManager.TryCallFunction (2 numbers, one typed result)", n => { for (var i = 0; i < n; i++) host.TryCallFunction("Game.Add", (double)i, 1.0, out double _); }, Typed);
            Row("LuaManager.CallFunction, dotted name and argument array", Untyped, Typed);
            Console.WriteLine();
            Console.WriteLine("trace compiler on at the end: " + host.Lua.DoString("return jit.status()")[0]);
            host.Close();
            return 0;
        }
        finally
        {
            LuaManager.FileSourceFactory = null;
            Directory.Delete(folder, true);
        }
    }

    private static void Row(string name, Action<int> run, Action<int>? anchor)
    {
        var r = Harness.Measure(run);
        var ratio = anchor is null ? "1" : Harness.PairedRatio(anchor, run).ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {name} | {1e9 / r.CallsPerSecond:F1} | {r.BytesPerCall:F1} | {ratio} |");
    }
}
