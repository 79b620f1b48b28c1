namespace Shell.Core;

/// <summary>Registry keys of the managers attached to the application object.</summary>
public static class ManagerName
{
    public const string Lua = "LuaScriptMgr";
    public const string Thread = "ThreadManager";
    public const string Panel = "PanelManager";
    public const string Message = "MessageManager";
}
