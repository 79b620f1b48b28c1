/*
 * Pins the exact paths and addresses built by AssetURI and the path helpers. Asset paths depend on
 * their arguments alone, while local folders follow the current platform, so those tests create a
 * ResourceWorld before reading any of them. The channel address also depends on the static Config
 * values for model, server, platform and version.
 */
using Engine.Platform;
using Shell.Core;
using Shell.Resources;
using PathUtil = Shell.Util.Util;

namespace Shell.Tests.Resources;

public sealed class AssetURITests
{
    [Fact]
    public void AssetPathsAreComposedFromTheirParts()
    {
        Assert.Equal("Modules/Common/Alert.prefab", AssetURI.GetModulePath("Common", "Alert"));
        // With one argument the module name serves twice, as the folder and, with "Module" added,
        // as the file name.
        Assert.Equal("Modules/Download/DownloadModule.prefab", AssetURI.GetModulePath("Download"));
        Assert.Equal("Sprite/Battleground/b1/b1.prefab", AssetURI.GetBattleScenePath("b1"));
        Assert.Equal("Texture/Activity/a.png", AssetURI.GetActivityPath("a"));
        Assert.Equal(AssetURI.GetZhenQiEffectPath("x"), AssetURI.GetUIEffectZhenqiPath("x"));
        // The second argument leaves no trace in this path.
        Assert.Equal("Spine/sp_hero/h/h_SkeletonData.asset", AssetURI.GetSpineSkeletonPath("h", "left"));
        // The flag chooses between mainfiles and files, and the version may be passed as a number
        // or as a string.
        Assert.Equal("http://r/res/android/mainfiles3.txt", AssetURI.GetUpdateFilePath("http://r", 3, true));
        Assert.Equal("http://r/res/android/files3.txt", AssetURI.GetUpdateFilePath("http://r", "3", false));
        Assert.Equal("http://r/res/android/assetbundle/", AssetURI.GetResBundlePath("http://r"));
        // The address ends in a random number of one to six digits, so it is matched by pattern
        // instead of compared.
        Assert.Matches(@"^http://r/xml/2/android/zip\.ab\?rnd=\d{1,6}$", AssetURI.GetXmlBundlePath("http://r", "2", "zip.ab"));
    }

    [Fact]
    public void LocalFoldersFollowThePlatform()
    {
        // Without an argument the world reports Android paths. It is created first because the
        // properties below read the platform's facts.
        using var android = new ResourceWorld();
        var data = android.Facts.PersistentDataPath;
        Assert.Equal(data + "/", PathUtil.DataPath);
        Assert.Equal(data + "/assetbundle/", PathUtil.DataPathAssetBundle);
        Assert.Equal(AssetURI.localAssetPath, PathUtil.DataPath);
        Assert.Equal("file:///" + data + "/assetbundle/", AssetURI.persistentDataPlatformPath);
        Assert.Equal("file://" + android.Facts.StreamingAssetsPath + "/", AssetURI.streamingAssetsPath);
        // On Android the shipped files sit inside the application package, which is why this
        // address has the jar: prefix and the "!/assets/" part.
        Assert.Equal("jar:file://" + android.Facts.DataPath + "!/assets/", PathUtil.AppContentPath());
    }

    [Fact]
    public void TheDevelopmentHostKeepsItsTreeBesideTheApplication()
    {
        // On the development host the data folder hangs off the world's root as /game/, not off
        // the persistent data path used on Android.
        using var host = new ResourceWorld(PlatformCode.DevelopmentHost);
        Assert.Equal(host.Root + "/game/", PathUtil.DataPath);
        Assert.Equal(host.Facts.DataPath + "/StreamingAssets/", PathUtil.AppContentPath());
    }

    /// <summary>
    /// Models 1 and 5 differ in the file extension, and 2 and 4 share one server script. Model 3
    /// reads a shipped file, and there an empty server name selects .xml and a set one .txt.
    /// </summary>
    [Theory]
    [InlineData("1", "s", "http://s/channels/p/v/channel.xml?rnd=")]
    [InlineData("5", "s", "http://s/channels/p/v/channel.txt?rnd=")]
    [InlineData("2", "s", "http://s/api/channel/serverList.php")]
    [InlineData("4", "s", "http://s/api/channel/serverList.php")]
    [InlineData("3", "", "/Channel/Channel.xml")]
    [InlineData("3", "s", "/Channel/Channel.txt")]
    public void TheChannelAddressFollowsTheChannelModel(string model, string server, string expected)
    {
        using var world = new ResourceWorld();
        (Config.ChannelModel, Config.Server, Config.Platform, Config.Version) = (model, server, "p", "v");
        var url = AssetURI.GetChannelXmlPath("Channel");
        // The expected text is a fragment, since some addresses end in a changing rnd value and
        // the local ones begin with a folder that differs per run.
        Assert.Contains(expected, url);
        if (model == "3") Assert.StartsWith("file://" + world.Facts.StreamingAssetsPath, url);
        (Config.ChannelModel, Config.Server, Config.Platform, Config.Version) = ("", "", "", "");
    }
}
