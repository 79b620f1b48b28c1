/*
 * Checks what scripts can do with Config, ASObject and click handlers, by running Lua snippets in
 * the state of a real LuaManager. The constructor clears the script singleton, points the manager
 * at an empty temporary folder for its files and adds it to a scene object; Run then executes a
 * snippet and hands back its first result. Config, ScriptManager and FileSourceFactory outlive a
 * single test, so Dispose has to put them away along with the world and folder.
 */
using Engine.Platform;
using Engine.Scene;
using ScriptBinding;
using Shell.Core;
using Shell.Script;

namespace Shell.Tests.Script;

/// <summary>Config and server objects as the scripts see them, through a real script state.</summary>
public sealed class ConfigAndObjectExportTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("exports-").FullName;
    private readonly ConfigSnapshot mConfig = new();
    private readonly World mWorld;
    private readonly LuaManager mManager;

    public ConfigAndObjectExportTests()
    {
        ScriptManager.GetInstance().Dispose();
        mWorld = new World(AppFacts.ForDesktop(mFolder, mFolder));
        // The factory is set before the component is added, so that the manager finds this folder
        // and not its usual source if it asks for files while starting.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mManager = new SceneObject(mWorld, "Index").AddComponent<LuaManager>();
    }

    /// <summary>
    /// A snippet that returns nothing gives null, the same as one that returns nil.
    /// </summary>
    private object? Run(string code) => mManager.Lua!.DoString(code) is [var first, ..] ? first : null;

    [Fact]
    public void Scripts_read_and_write_config_fields_but_cannot_write_the_secret()
    {
        // Lua numbers arrive as doubles, hence 15.0 here, while a number written from a script is
        // converted back to the field's int, as the 30 below shows.
        Assert.Equal(15.0, Run("return Config.Timeout"));
        Run("Config.Timeout = 30 Config.Language = 'zh,en'");
        Assert.Equal((30, "zh,en"), (Config.Timeout, Config.Language));
        Assert.Equal(Config.Secret, Run("return Config.Secret"));
        // the string constants are readable; the numeric and boolean ones are not exposed
        Assert.Equal(new object?[] { "Game", ".vessk3d", null, null }, mManager.Lua!.DoString("return Config.AppName, Config.ExtName, Config.DesignWidth, Config.IsAppStore"));

        var e = Assert.Throws<LuaScriptException>(() => Run("Config.Secret = 'changed'"));
        Assert.Contains("Secret", e.Message);
        // The error alone would not prove that the field was left untouched, so its value is
        // checked as well.
        Assert.NotEqual("changed", Config.Secret);
    }

    [Fact]
    public void Scripts_create_server_objects_and_hand_them_to_the_shell()
    {
        var made = Run("""
            local o = ASObject.New()
            o.TypeName = 'com.game.Hero'
            o:Add('name', '赵云')
            o:Add('level', 3)
            return o
            """);
        var obj = Assert.IsType<ASObject>(made);
        Assert.True(obj.IsTypedObject);
        Assert.Equal("com.game.Hero", obj.TypeName);
        // The keys come back in the order they were added, and setting TypeName adds no key of its
        // own.
        Assert.Equal(["name", "level"], obj.Keys);
        Assert.Equal([false, 2.0], mManager.Lua!.DoString("local o = ASObject.New() o:Add('a', 1) o:Add('b', 2) return o.IsTypedObject, o.Count"));
    }

    [Fact]
    public void Scripts_read_the_entries_of_a_server_object_handed_to_them()
    {
        var reply = new ASObject { ["fileId"] = "f01", ["fileTime"] = 3f, ["result"] = new ASObject { ["msg"] = "ok" } };
        // The snippet returns a function, which C# then calls with the reply. The float 3f comes
        // back as the double 3.0, and a missing key reads as nil, so null.
        using var read = mManager.Lua!.DoString("return function(o) return o:Get('fileId'), o:Get('fileTime'), o:Get('result'):Get('msg'), o:Get('missing') end")[0] as ScriptBinding.LuaFunction;
        Assert.Equal(new object?[] { "f01", 3.0, "ok", null }, read!.Call(reply));
    }

    [Fact]
    public void Click_handlers_added_for_a_script_function_stack_up()
    {
        mManager.Lua!.DoString("clicks = 0 function onClick() clicks = clicks + 1 end");
        var button = new SceneObject(mWorld, "Button");
        var first = 0;
        Widgets.EventListener.Get(button).OnClick += _ => first++;
        Shell.Util.Util.AddClick(button, mManager.Lua.GetFunction("onClick"));
        // A null object must be accepted without throwing.
        Shell.Util.Util.AddClick(null, mManager.Lua.GetFunction("onClick"));
        Widgets.EventListener.Get(button).OnClick!(button);
        // One count on each side shows that AddClick joined the handler already there instead of
        // replacing it.
        Assert.Equal((1, 1.0), (first, Run("return clicks")));
    }

    public void Dispose()
    {
        ScriptManager.GetInstance().Dispose();
        LuaManager.FileSourceFactory = null;
        mManager.Close();
        mWorld.Dispose();
        mConfig.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }
}
