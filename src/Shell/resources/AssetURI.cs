using System.Globalization;
using Engine.Scene;
using Shell.Core;

namespace Shell.Resources;

/// <summary>
/// Builds every asset path inside the bundles, every local folder and every remote address. Stateless; reads
/// the configuration and the platform facts at call time. Main thread (the platform facts come from the world).
/// </summary>
public static class AssetURI
{
    public const string OS = "android";

    public static string GetSpritePath(string type, string name) => "Sprite/" + type + "/" + name;
    public static string GetBattleScenePath(string name) => GetSpritePath("Battleground", name) + "/" + name + ".prefab";
    public static string GetBattleScenePicPath(string name, string type) => GetSpritePath("Battleground", name) + "/" + name + "." + type;
    public static string GetBackgroundPath(string name) => GetSpritePath("Background", name) + ".png";
    public static string GetCardFramePath(string name) => GetSpritePath("CardFrame", name) + ".png";
    public static string GetEquipPath(string name) => GetSpritePath("Equip", name) + ".png";
    public static string GetTreasureBodyPath(string name) => GetSpritePath("Treasure", name) + ".png";
    public static string GetHeroPath(string name) => GetSpritePath("Hero", name) + ".png";
    public static string GetBodyPath(string name) => GetSpritePath("Body", name) + ".png";
    public static string GetLinkagePath(string name) => GetSpritePath("Linkage", name) + ".png";

    /// <summary>"Texture/" + module + "/" + name + extend; <paramref name="extend"/> carries its own dot.</summary>
    public static string GetTexturePath(string module, string name, string extend) => "Texture/" + module + "/" + name + extend;
    public static string GetActivityPath(string name) => GetTexturePath("Activity", name, ".png");
    public static string GetAudioPath(string type, string name) => "Audio/" + type + "/" + name + ".mp3";
    public static string GetAnimationPath(string type, string name) => "Animations/" + type + "/" + name;
    public static string GetActionPath(string name) => GetAnimationPath("Action", name) + ".anim";
    public static string GetEffectPath(string name) => GetAnimationPath("Effect", name) + "/" + name + ".prefab";
    public static string GetUIEffectsPath(string name) => GetAnimationPath("UIEffect", name) + "/" + name + ".prefab";
    public static string GetZhenQiEffectPath(string name) => GetAnimationPath("UIEffect", "zhenqi") + "/" + name + ".prefab";
    public static string GetUIEffectZhenqiPath(string name) => GetAnimationPath("UIEffect/zhenqi", name) + ".prefab";
    public static string GetTacticsPath(string name) => GetAnimationPath("TacticsEffect", name) + ".prefab";

    /// <summary>The screen template of a module: "Modules/" + name + "/" + name + "Module.prefab".</summary>
    public static string GetModulePath(string name) => "Modules/" + name + "/" + name + "Module.prefab";
    public static string GetModulePath(string module, string name) => "Modules/" + module + "/" + name + ".prefab";
    public static string GetAtlasPath(string module, string name) => "Atlases/" + module + "/" + name + ".prefab";
    public static string GetSpinePath(string name) => "Spine/sp_hero/" + name + "/" + name;

    /// <summary><paramref name="direction"/> is accepted and not used.</summary>
    public static string GetSpineSkeletonPath(string name, string direction) => GetSpinePath(name) + "_SkeletonData.asset";

    public static string GetOS() => OS;

    public static string streamingAssetsPath => WithScheme(World.Current.App.StreamingAssetsPath, "file://") + "/";

    public static string streamingAssetsABPath => WithScheme(World.Current.App.StreamingAssetsPath, "file://") + "/pc/assetbundle/";

    public static string persistentDataPath => WithScheme(World.Current.App.PersistentDataPath, "file:///") + "/";

    public static string persistentDataPlatformPath => WithScheme(World.Current.App.PersistentDataPath, "file:///") + "/assetbundle/";

    /// <summary>The persistent data folder as a plain path ending in "/".</summary>
    public static string localAssetPath => World.Current.App.PersistentDataPath + "/";

    public static string GetDataPathBySpecial => World.Current.App.PersistentDataPath;

    public static string FrameworkRoot => World.Current.App.DataPath + "/" + Config.AppName;

    /// <summary>Root of the downloadable resource files; <paramref name="prefix"/> has no trailing "/".</summary>
    public static string GetResBundlePath(string prefix) => prefix + "/res/" + OS + "/assetbundle/";

    /// <summary>The resource file list of a version: the main list or the full one.</summary>
    public static string GetUpdateFilePath(string prefix, string version, bool isMain) =>
        prefix + "/res/" + OS + (isMain ? "/mainfiles" : "/files") + version + ".txt";

    public static string GetUpdateFilePath(string prefix, int version, bool isMain) =>
        GetUpdateFilePath(prefix, version.ToString(CultureInfo.InvariantCulture), isMain);

    /// <summary>The configuration-table bundle of a version, with a fresh cache-breaking query.</summary>
    public static string GetXmlBundlePath(string prefix, string version, string abName) =>
        prefix + "/xml/" + version + "/" + OS + "/" + abName + "?rnd=" + Random.Shared.Next(0, 1000000).ToString(CultureInfo.InvariantCulture);

    /// <summary>The channel-list address for the configured channel model.</summary>
    public static string GetChannelXmlPath(string name)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        var channels = "http://" + Config.Server + "/channels/" + Config.Platform + "/" + Config.Version;
        return Config.ChannelModel switch
        {
            "1" => channels + "/channel.xml?rnd=" + now,
            "5" => channels + "/channel.txt?rnd=" + now,
            "3" => WithScheme(World.Current.App.StreamingAssetsPath, "file://") + "/Channel/" + name + (Config.Server.Length == 0 ? ".xml" : ".txt"),
            _ => "http://" + Config.Server + "/api/channel/serverList.php",
        };
    }

    public static string GetBackupChannelPath(string name) => "";

    private static string WithScheme(string folder, string scheme) => folder.Contains(scheme, StringComparison.Ordinal) ? folder : scheme + folder;
}
