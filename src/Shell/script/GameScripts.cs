using Shell.Util;

namespace Shell.Script;

/// <summary>
/// Every call the shell makes into the game scripts, named once. Each goes through <see cref="Util.CallMethod"/>,
/// so a call made before the scripts run does nothing.
/// </summary>
public static class GameScripts
{
    public const string MainFile = "Main.lua";
    public const string MainFunction = "Main";
    public const string GameFile = "Game";
    public const string Game = "Game";
    public const string Network = "network";
    public const string LanguageManager = "languagemanager";
    public const string EventTable = "Event";
    public const string UpdateBeat = "UpdateBeat";
    public const string LateUpdateBeat = "LateUpdateBeat";
    public const string FixedUpdateBeat = "FixedUpdateBeat";
    public const string ModuleNameTable = "ModuleName";
    public const string LuaMessageEventTable = "LuaMessageEvent";
    public const string ProtocolTable = "Protocal";
    public const string ModuleOpen = "ModuleOpen";
    public const string ModuleClose = "ModuleClose";

    public static void NetworkInitialize() => Util.Util.CallMethod(Network, "Initialize");

    public static void Initialize() => Util.Util.CallMethod(Game, "Initialize");

    public static void OnApplicationFocus(bool isFocus) => Util.Util.CallMethod(Game, "OnApplicationFocus", isFocus);

    public static void OnApplicationPause(bool isPause) => Util.Util.CallMethod(Game, "OnApplicationPause", isPause);

    public static void EnterGame() => Util.Util.CallMethod(Game, "EnterGame");

    public static void EnterStory() => Util.Util.CallMethod(Game, "EnterStory");

    /// <summary>
    /// "Game"."ModuleRebuilt"(name, instance): a shell-owned module was built again from a changed template; true when
    /// the scripts dressed the new instance.
    /// </summary>
    public static bool ModuleRebuilt(Engine.Scene.SceneObject module) =>
        Util.Util.TryCallMethod<string, Engine.Scene.SceneObject, bool>(Game, "ModuleRebuilt", module.Name, module, out var dressed) && dressed;

    /// <summary>The localised text of <paramref name="module"/> at <paramref name="index"/>; none without a result.</summary>
    public static string? GetLanguageById(string module, int index) =>
        Util.Util.CallMethod(LanguageManager, "getlanguagebyid", module, index) is [var first, ..] ? first?.ToString() : null;

    public static void NetworkOnConnected() => Util.Util.CallMethod(Network, "OnConnected");

    public static void NetworkOnException() => Util.Util.CallMethod(Network, "OnException");

    public static void NetworkOnDisconnected() => Util.Util.CallMethod(Network, "OnDisconnected");

    public static void NetworkOnConnectFailed() => Util.Util.CallMethod(Network, "OnConnectFailed");

    public static void NetworkOnMessage(object? message) => Util.Util.CallMethod(Network, "OnMessage", message);

    /// <summary>The channel SDK asked for a fresh login.</summary>
    public static void BroadcastResetLogin() => Util.Util.CallMethod(EventTable, "Brocast", "Loginmodel.login_resetlogin");
}
