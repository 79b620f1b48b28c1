using System.Runtime.CompilerServices;
using Engine.Assets;
using Shell.Resources;
using Widgets;

namespace Shell.Ui;

/// <summary>Sprite atlases of the asset bundles as widget atlases; each loaded atlas is decoded once.</summary>
internal static class UiAtlases
{
    private static readonly ConditionalWeakTable<SpriteAtlas, Atlas> mDecoded = new();

    /// <summary>The atlas at <paramref name="path"/> (an atlas source or a path naming it as a template); none when missing or not decodable.</summary>
    public static Atlas? Load(string path) =>
        FromAsset(AssetManager.Instace.Load<SpriteAtlas>(RecordedPath.Of(path, RecordedPath.AtlasExtensions)));

    public static Atlas? FromAsset(SpriteAtlas? atlas)
    {
        if (atlas is null || atlas.IsDestroyed) return null;
        if (mDecoded.TryGetValue(atlas, out var known)) return known;
        if (UiTextures.FromAsset(atlas.Texture) is not { } texture) return null;
        var decoded = new Atlas(atlas.Name, texture, atlas.Sprites.Select(s => new SpriteData(s.Name, s.X, s.Y, s.Width, s.Height)));
        mDecoded.AddOrUpdate(atlas, decoded);
        return decoded;
    }
}
