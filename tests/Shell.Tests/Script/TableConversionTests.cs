/*
 * Copies Lua tables into typed .NET dictionaries and ASObject instances and checks the conversion
 * rules, including when a copy fails. The constructor fills a real script state with sample tables
 * and registers its LuaManager, because the Util methods receive only a table's name and have to
 * find the state themselves. The last test also sends tables through SocketManager and counts live
 * script references.
 */
using Engine.Platform;
using Engine.Scene;
using Shell.Core;
using Shell.Script;
using ShellUtil = Shell.Util.Util;

namespace Shell.Tests.Script;

/// <summary>Script tables copied into shell maps and server objects, read from a real script state.</summary>
public sealed class TableConversionTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("tables-").FullName;
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public TableConversionTests()
    {
        ScriptManager.GetInstance().Dispose();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
        ScriptManager.GetInstance().AddManager(ManagerName.Lua, mManager);
        // The samples mix types on purpose: numbers beside numeric text, an integer key beside the
        // text key "2", an empty table, and a function among plain values.
        mManager.Lua!.DoString("""
            Names = { a = "x", b = "y" }
            Counts = { a = "12", b = 7 }
            Arrays = { open = { 1, "2", 3 }, none = {} }
            Floats = { [1] = 0.5, ["2"] = "1.25" }
            Mixed = { 1, "two", f = function() end }
            """);
    }

    [Fact]
    public void Named_tables_copy_into_typed_maps()
    {
        Assert.Equal(new Dictionary<string, string> { ["a"] = "x", ["b"] = "y" }, ShellUtil.GetTableToDictForString("Names"));
        // The text "12" and the number 7 both become integers; the string map further down is
        // stricter and refuses the number 7.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 12, ["b"] = 7 }, ShellUtil.GetTableToDictForInt("Counts"));
        var arrays = ShellUtil.GetTableToDictForIntArr("Arrays")!;
        Assert.Equal([1, 2, 3], arrays["open"]);
        Assert.Empty(arrays["none"]);
        // Keys are converted as well: the integer 1 and the text "2" end up as the integer keys 1
        // and 2.
        Assert.Equal(new Dictionary<int, float> { [1] = 0.5f, [2] = 1.25f }, ShellUtil.GetTableToDictForFloat("Floats"));
        // A name with no table behind it gives null and not an empty map.
        Assert.Null(ShellUtil.GetTableToDictForString("Missing"));
        Assert.Throws<InvalidCastException>(() => ShellUtil.GetTableToDictForString("Counts")); // 7 is not a string
    }

    [Fact]
    public void Object_maps_keep_script_references_and_integer_keys_parse()
    {
        var byName = ShellUtil.GetTableToDictForObject("Mixed")!;
        // Positions in the array part become text keys, so the first element is found under "1",
        // still as a double.
        Assert.Equal(1.0, byName["1"]);
        Assert.IsType<ScriptBinding.LuaFunction>(byName["f"]);
        Assert.Throws<FormatException>(() => ShellUtil.GetTableToDictForObjectByKeyInt("Arrays")); // its keys are not integers
    }

    [Fact]
    public void Script_tables_become_server_objects_with_nested_objects_and_arrays()
    {
        using var table = mManager.Lua!.GetTable("Arrays")!;
        var obj = ShellUtil.GetTableToASObject(table);
        // A table with an array part becomes an object array whose elements keep their script
        // types, so "2" stays text.
        Assert.Equal(new object?[] { 1.0, "2", 3.0 }, obj["open"]);
        Assert.IsType<ASObject>(obj["none"]); // an empty table has no array part to tell it apart

        // a plain script table where the router expects a server object: converted, nested arrays included
        var before = mManager.Lua.LiveReferences;
        // The first table has the five entries a route needs and is accepted; the second has two
        // and is refused. The reference count was taken before both calls, so success and failure
        // alike must release what they opened.
        mManager.Lua.DoString("SocketManager.GetInstance():InitLuaNetwork({ ['2-24'] = { 'x', 1, 1, 0, 0 } })");
        var e = Assert.Throws<ScriptBinding.LuaScriptException>(() =>
            mManager.Lua.DoString("SocketManager.GetInstance():InitLuaNetwork({ ['9-9'] = { 'x', 1 } })"));
        Assert.Contains("Protocal[9-9] needs at least five entries", e.Message);
        Assert.Equal(before, mManager.Lua.LiveReferences); // every nested reference was released
    }

    public void Dispose()
    {
        // The script calls created this singleton; dropping it keeps the routes out of later
        // tests.
        Shell.Net.SocketManager.DisposeInstance();
        ScriptManager.GetInstance().Dispose();
        LuaManager.FileSourceFactory = null;
        mManager.Close();
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }
}
