using ScriptBinding;

namespace Shell.Script;

/// <summary>Build facts the scripts read: this client behaves as the Android build.</summary>
[ScriptExport(AllMembers = true)]
public static class LuaDefine
{
    public const bool BUILD_ANDROID = true;
    public const bool BUILD_EDITOR = false;
    public const bool BUILD_IPHONE = false;
}
