using static ScriptBinding.Native.LuaApi;

namespace ScriptBinding.Modules;

/// <summary>
/// The native modules every state offers before scripts start: "cjson" and "cjson.safe" (loaded at once and placed
/// into <c>package.loaded</c>), "lpeg" and "socket.core" from the system's Lua 5.1 modules (on first require), and
/// our own "struct", "pb2" and "sproto.core" (preloaded, built on first require).
/// </summary>
public static unsafe class NativeModules
{
    /// <summary>Where the system's Lua 5.1 C modules live.</summary>
    public const string SystemModulePath = "/usr/lib/x86_64-linux-gnu/lua/5.1/?.so";

    /// <summary>The C module path: a packaged client's own modules ("native/lua/5.1/" beside the program) before the system's.</summary>
    public static string ModulePath =>
        Path.Combine(AppContext.BaseDirectory, Native.LuaLibrary.NativeFolder, "lua", "5.1", "?.so") + ";" + SystemModulePath;

    /// <summary>Our own modules, each an embedded Lua source called with the struct core.</summary>
    public static readonly IReadOnlyList<(string Module, string File)> OwnModules =
    [
        ("struct", "struct.lua"),
        ("pb2", "pb2.lua"),
        ("sproto.core", "sproto_core.lua"),
    ];

    internal static void Install(LuaState state)
    {
        using var setup = state.Load(LuaState.ReadResource("modules.lua"), "=modules");
        using var loaders = state.NewTable();
        foreach (var (module, file) in OwnModules)
        {
            using var loader = state.Load(LuaState.ReadResource(file), "=" + module);
            loaders[module] = loader;
        }
        using var core = StructModule.CreateCore(state);
        setup.Call(ModulePath, loaders, core);
    }
}
