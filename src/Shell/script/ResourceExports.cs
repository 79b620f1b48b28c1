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
// AddEvent stays hidden: the worker calls its receiver on the worker or download thread, and a script function
// called there would run the interpreter off the main thread
[assembly: ScriptExportType(typeof(ThreadManager))]
