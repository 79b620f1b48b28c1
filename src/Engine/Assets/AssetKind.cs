namespace Engine.Assets;

/// <summary>What a bundle entry holds; the byte stored in the bundle index.</summary>
public enum AssetKind : byte
{
    Template = 1,
    Texture = 2,
    SpriteAtlas = 3,
    Text = 4,
    AudioClip = 5,
    AnimationClip = 6,
    SkeletonData = 7,
    Material = 8,
    Manifest = 9,
}
