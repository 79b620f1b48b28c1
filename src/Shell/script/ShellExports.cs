using ScriptBinding;
using Shell.Account;
using Shell.Core;
using Shell.Resources;
using Shell.Util;

// Shell classes the game's screens use that carry no export marks of their own: scene lookups, the bundle loader,
// the model registry, the game lifecycle and the plain records the login screen fills in.
[assembly: ScriptExportType(typeof(SceneHelper), Constructible = true, Members = new[]
{
    "GetNode", "GetComponent", "GetObject", "GetLabel", "GetSprite", "GetButton", "GetAllSceneObject", "FindSceneObjectsWithTag",
    "GetChildrenByTrans", "ReturnLogin", "GetUIRoot", "GetCurrentButton", "GetPivotOffsetBottomLeft", "TryParseHtmlString",
    "ToHtmlStringRGB", "Vibrate", "Screenshot", "CopyText",
})]
[assembly: ScriptExportType(typeof(AssetManager), Constructible = true, Members = new[]
{
    "Instace", "Initialization", "LoadManifest", "GetAssetBundleName", "LoadAssetBundlerAtPath", "Unload", "Release", "UnloadUnsed",
    "LoadAtPopup", "LoadAtCommon", "LoadAtControls", "LoadAtModule", "LoadModule", "LoadAsset", "LoadTexture", "LoadTexture2D",
    "LoadSprite", "LoadAudioClip", "LoadAnimationClip", "LoadUIAtlas", "LoadTextAsset", "LoadSkeletonAsset", "LoadMaterialAsset",
})]
[assembly: ScriptExportType(typeof(ModelManager), Members = new[]
{
    "GetInstance", "DisposeInstance", "GetModel", "RemoveModel", "Add", "Remove", "Get", "LuaNotifyObserver", "Dispose",
})]
[assembly: ScriptExportType(typeof(GameManager), Constructible = true, Members = new[] { "GetInstance", "DisposeInstance", "Reconnect", "RetrunLogin", "Quit" })]
[assembly: ScriptExportType(typeof(ASObject), Constructible = true, Members = new[]
{
    "TypeName", "IsTypedObject", "Add", "Get", "ContainsKey", "Remove", "Clear", "Count",
})]
[assembly: ScriptExportType(typeof(Config), Constructible = true, AllMembers = true)]
[assembly: ScriptExportType(typeof(Shell.Util.Util), Constructible = true, Members = new[]
{
    "Int", "Float", "Long", "Random", "Uid", "GetTime", "Child", "Peer", "md5", "md5file", "ClearChild", "AppContentPath",
    "AddClick", "Log", "LogWarning", "LogError", "AddComponent", "LoadTemplate", "CallMethod", "GetMethod", "ClearMemory", "GetFileNameWithoutMD5",
    "GetTableToDictForObject", "GetTableToDictForObjectByKeyInt", "GetTableToDictForString", "GetTableToDictForInt",
    "GetTableToDictForIntArr", "GetTableToDictForFloat", "GetTableToASObject", "DataPath", "DataPathAssetBundle",
})]
[assembly: ScriptExportType(typeof(ChannelValue), Constructible = true, AllMembers = true)]
[assembly: ScriptExportType(typeof(AccountValue), Constructible = true, AllMembers = true)]
[assembly: ScriptExportType(typeof(UdidValue), Constructible = true, AllMembers = true)]
