using System.Runtime.CompilerServices;
using Engine.Assets;
using Shell.Resources;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Sprite atlases of the asset bundles as widget atlases. Each bundle atlas is decoded once and its widget atlas
/// shared while the bundle atlas lives, so its sprites keep drawing from one texture. Main thread only.
/// </summary>
public static class UiAtlases
{
    private static readonly ConditionalWeakTable<SpriteAtlas, Atlas> mMade = new();

    /// <summary>
    /// The widget atlas of the bundle atlas at <paramref name="path"/> (its source path, or a path naming it as a
    /// template); none (logged) when it is missing or undecodable.
    /// </summary>
    public static Atlas? Load(string path)
    {
        var source = AssetManager.Instace.Load<SpriteAtlas>(RecordedPath.Of(path, RecordedPath.AtlasExtensions));
        if (source is not null) return FromAsset(source);
        Logger.Log("Atlas '" + path + "' is missing");
        return null;
    }

    /// <summary>The widget atlas of a loaded bundle atlas; none (logged) when its picture cannot be decoded.</summary>
    public static Atlas? FromAsset(SpriteAtlas? source)
    {
        if (source is null || source.IsDestroyed) return null;
        if (mMade.TryGetValue(source, out var made)) return made;
        if (UiTextures.FromAsset(source.Texture) is not { } texture) return null;
        var atlas = new Atlas(source.Name, texture, source.Sprites.Select(s => new SpriteData(s.Name, s.X, s.Y, s.Width, s.Height)));
        mMade.AddOrUpdate(source, atlas);
        return atlas;
    }
}
