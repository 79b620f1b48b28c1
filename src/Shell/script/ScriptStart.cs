using ScriptBinding;
using Shell.Core;
using Shell.Net;
using Shell.Resources;
using Shell.Util;

namespace Shell.Script;

/// <summary>
/// The script start of the update screen, once resources are current: the host's start ("Main.lua", "Main"()),
/// "Game", "network"."Initialize", the tables "ModuleName" and "LuaMessageEvent", "Game"."ModuleOpen" and
/// "Game"."ModuleClose", the protocol table "Protocal", "Game"."Initialize", then the module "Login". Errors raised
/// by script code surface to the caller. Main thread.
/// </summary>
public sealed class ScriptStart : IScriptStart
{
    public const string LogLine = "[startup] resources are current: script start";
    public const string StartedLogLine = "[startup] scripts started";

    public void Start()
    {
        Logger.Log(LogLine);
        var lua = ScriptManager.LuaManager;
        if (lua?.Lua is not { IsClosed: false } state)
        {
            Logger.Log("[startup] script start: no script host registered");
            return;
        }
        lua.InitStart();
        lua.DoFile(GameScripts.GameFile);
        GameScripts.NetworkInitialize();
        ModuleManager.LuaModule = ReadModuleNames(lua);
        using (var events = lua.GetTable(GameScripts.LuaMessageEventTable)) ScriptManager.MessageManager?.SetLuaMessageEvent(events);
        ModuleManager.LuaModuleOpen = Keep(state, GameScripts.ModuleOpen);
        ModuleManager.LuaModuleClose = Keep(state, GameScripts.ModuleClose);
        InstallProtocols(lua);
        GameScripts.Initialize();
        Logger.Log(StartedLogLine);
        ModuleManager.Show(ModuleName.Login, false);
    }

    private static Dictionary<string, string>? ReadModuleNames(LuaManager lua)
    {
        using var table = lua.GetTable(GameScripts.ModuleNameTable);
        if (table is null) return null;
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in table.Pairs())
        {
            if (key is string name && value is string module) names[name] = module;
            else (value as IDisposable)?.Dispose();
        }
        return names;
    }

    /// <summary>"Game".<paramref name="function"/> as a module callback, or none when the scripts lack it.</summary>
    private static Action<string>? Keep(LuaState state, string function)
    {
        var f = state.GetFunction(GameScripts.Game + "." + function);
        if (f is null)
        {
            Logger.Log("Lua function not found: " + GameScripts.Game + "." + function);
            return null;
        }
        // after return to login the state is gone until the next start replaces these callbacks
        return name =>
        {
            if (!state.IsClosed) f.Call(name);
        };
    }

    /// <summary>Hands "Protocal" to the router; a malformed table is logged and leaves the router's table as it was.</summary>
    private static void InstallProtocols(LuaManager lua)
    {
        using var table = lua.GetTable(GameScripts.ProtocolTable);
        if (table is null) return;
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in table.Pairs())
        {
            if (value is LuaTable entry)
            {
                using (entry) map[Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = entry.ToArray();
            }
            else map[Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = value;
        }
        try
        {
            SocketManager.GetInstance().InitLuaNetwork(map);
        }
        catch (InvalidDataException e)
        {
            Logger.Log("[startup] Protocal not installed: " + e.Message);
        }
    }
}
