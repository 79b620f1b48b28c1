using Engine.Platform;
using Engine.Scene;
using Shell.Core;

namespace Shell.Util;

public sealed partial class Util
{
    /// <summary>
    /// Root of the writable resource tree, ending in "/": the persistent data folder, except on the desktop
    /// development host (platform code 0), where it is "game/" beside the application folder.
    /// </summary>
    public static string DataPath
    {
        get
        {
            var app = World.Current.App;
            if (app.IsMobile || app.Platform != PlatformCode.DevelopmentHost) return app.PersistentDataPath + "/";
            var data = app.DataPath;
            return data[..(data.LastIndexOf('/') + 1)] + Config.AppName.ToLowerInvariant() + "/";
        }
    }

    /// <summary>The bundle folder of the resource tree.</summary>
    public static string DataPathAssetBundle => DataPath + "assetbundle/";

    /// <summary>Where the packaged streaming assets are read from, in the platform's own form.</summary>
    public static string AppContentPath()
    {
        var app = World.Current.App;
        return app.Platform switch
        {
            PlatformCode.Android => "jar:file://" + app.DataPath + "!/assets/",
            PlatformCode.IPhone => app.DataPath + "/Raw/",
            _ => app.DataPath + "/StreamingAssets/",
        };
    }

    /// <summary>
    /// The local name of a stored resource name: "-" and the digest removed ("ui/main-0a1b2c.vessk" gives
    /// "ui/main.vessk", "assetbundle-0a1b2c" gives "assetbundle"). Only the text up to the extension's first
    /// dot is kept after the digest, so an extension has no further dot.
    /// </summary>
    public static string GetFileNameWithoutMD5(string name)
    {
        var pieces = name.Split('-');
        if (pieces.Length < 2) return name;
        var second = pieces[1];
        var firstDot = second.IndexOf('.');
        if (firstDot < 0) return pieces[0];
        var secondDot = second.IndexOf('.', firstDot + 1);
        return pieces[0] + "." + (secondDot < 0 ? second[(firstDot + 1)..] : second[(firstDot + 1)..secondDot]);
    }
}
