using ScriptBinding;
using Shell.Resources;

// Asset paths, the city screen's network check and the background worker, as the scripts reach them.
[assembly: ScriptExportType(typeof(AssetURI), Members = new[]
{
    "GetSpritePath", "GetBattleScenePath", "GetBattleScenePicPath", "GetBackgroundPath", "GetCardFramePath", "GetEquipPath",
    "GetTreasureBodyPath", "GetHeroPath", "GetBodyPath", "GetLinkagePath", "GetActivityPath", "GetAudioPath", "GetAnimationPath",
    "GetActionPath", "GetEffectPath", "GetUIEffectsPath", "GetZhenQiEffectPath", "GetUIEffectZhenqiPath", "GetTacticsPath",
    "GetModulePath", "GetAtlasPath", "GetTexturePath", "GetSpinePath", "GetSpineSkeletonPath", "GetChannelXmlPath",
    "GetBackupChannelPath", "GetXmlBundlePath", "GetResBundlePath", "GetOS", "GetUpdateFilePath",
    "streamingAssetsPath", "streamingAssetsABPath", "persistentDataPath", "persistentDataPlatformPath", "localAssetPath",
    "GetDataPathBySpecial", "FrameworkRoot",
})]
[assembly: ScriptExportType(typeof(CityController), Members = new[] { "IsNetworkReachability" })]
// the worker's jobs and notifications as the scripts build and read them (ThreadManager's own script form is on it)
[assembly: ScriptExportType(typeof(ThreadEvent), Constructible = true, AllMembers = true)]
[assembly: ScriptExportType(typeof(NotiData), AllMembers = true)]
