using System.Runtime.CompilerServices;
using Engine.Assets;
using Shell.Resources;
using Shell.Util;
using Widgets;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// Skeleton data assets of the bundles and of the packaged resources, read once per loaded asset with the atlas the
/// data names ("atlas"), which lies in the same folder. A missing or unreadable asset is logged and gives none. Main
/// thread only.
/// </summary>
public static class SpineAssets
{
    private static readonly ConditionalWeakTable<SkeletonData, SkeletonDataAsset> mSkeletons = new();

    /// <summary>A skeleton at a bundle path such as <see cref="AssetURI.GetSpineSkeletonPath"/>; its atlas is "&lt;atlas&gt;.atlas" beside it.</summary>
    public static SkeletonDataAsset? FromBundles(string path) =>
        Read(AssetManager.Instace.LoadSkeletonAsset(path), path, name => AssetManager.Instace.Load<SpriteAtlas>(Folder(path) + name + ".atlas"));

    /// <summary>A skeleton of the packaged resources at its path without extension; its atlas lies beside it.</summary>
    public static SkeletonDataAsset? FromPackaged(string path)
    {
        var packaged = AssetManager.Instace.Packaged();
        return Read(packaged.Load<SkeletonData>(path), path, name => packaged.Load<SpriteAtlas>(Folder(path) + name));
    }

    /// <summary>Reads <paramref name="data"/> with the atlas that <paramref name="loadAtlas"/> finds for the name it gives.</summary>
    public static SkeletonDataAsset? Read(SkeletonData? data, string path, Func<string, SpriteAtlas?> loadAtlas)
    {
        if (data is null)
        {
            Logger.Log("Skeleton data '" + path + "' is missing");
            return null;
        }
        if (mSkeletons.TryGetValue(data, out var known)) return known;
        Atlas? atlas = null;
        if (data.AtlasName is { } atlasName)
        {
            atlas = UiAtlases.FromAsset(loadAtlas(atlasName));
            if (atlas is null)
            {
                Logger.Log("Skeleton data '" + path + "' names the atlas '" + atlasName + "', which is missing");
                return null;
            }
        }
        try
        {
            var read = SkeletonJson.Read(data, atlas);
            mSkeletons.AddOrUpdate(data, read);
            return read;
        }
        catch (InvalidDataException e)
        {
            Logger.Log(e.Message);
            return null;
        }
    }

    private static string Folder(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..(slash + 1)];
    }
}
