using Engine.Input;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using ScriptBinding;

// The engine classes the game scripts use, exported from here so that the engine itself stays free of the binding.
[assembly: ScriptExportType(typeof(World), Members = new[] { "Current", "Time", "Input", "Screen", "Preferences", "App", "Find", "RequestQuit" })]
// scripts make objects with SceneObject(name, parentTransform) in the current world
[assembly: ScriptExportType(typeof(SceneObject), Constructible = true, Members = new[]
{
    "Name", "Tag", "Layer", "Transform", "ActiveSelf", "ActiveInHierarchy", "IsDestroyed", "IsAlive", "Find", "SetActive", "Destroy",
})]
[assembly: ScriptExportType(typeof(Transform), Members = new[]
{
    "SceneObject", "Parent", "ChildCount", "Root", "LocalPosition", "LocalScale", "Position", "GetChild", "GetSiblingIndex",
    "SetSiblingIndex", "SetAsLastSibling", "SetAsFirstSibling", "Find", "IsChildOf", "SetParent",
})]
[assembly: ScriptExportType(typeof(Component), Members = new[] { "SceneObject", "Transform", "IsDestroyed", "IsAlive" })]
[assembly: ScriptExportType(typeof(Behaviour), Members = new[] { "Enabled", "IsActiveAndEnabled" })]
[assembly: ScriptExportType(typeof(GameTime), Members = new[] { "DeltaTime", "UnscaledDeltaTime", "TimeScale", "FixedDeltaTime", "Time", "RealTime", "FrameCount" })]
[assembly: ScriptExportType(typeof(StoredPreferences), Members = new[]
{
    "HasKey", "GetInt", "GetString", "GetFloat", "SetInt", "SetString", "SetFloat", "DeleteKey", "Save",
})]
[assembly: ScriptExportType(typeof(PointerAndKeys), Members = new[] { "PointerPosition", "ScrollDelta", "GetButton", "GetButtonDown", "GetButtonUp", "GetKey", "GetKeyDown" })]
[assembly: ScriptExportType(typeof(Key))]
[assembly: ScriptExportType(typeof(ScreenInfo), Members = new[] { "Width", "Height", "SleepTimeout", "NeverSleep" })]
[assembly: ScriptExportType(typeof(AppFacts), Members = new[] { "PersistentDataPath", "StreamingAssetsPath", "DataPath", "Platform", "IsMobile", "SystemLanguage", "Reachability" })]
[assembly: ScriptExportType(typeof(PlatformCode))]
[assembly: ScriptExportType(typeof(Engine.Audio.AudioSource), Members = new[] { "Clip", "Loop", "Volume", "Pitch", "IsPlaying", "Time", "Play", "PlayDelayed", "Stop" })]
[assembly: ScriptExportType(typeof(NetworkReachability))]
