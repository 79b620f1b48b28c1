/*
 * Serves AssetBundle in two steps: ClassOf filters index entries by requested type before any
 * payload is read, then Decode builds the object from the bytes. Both switches must agree for each
 * kind, since LoadAsset<T> casts the result with "as" and a mismatch would come back as null
 * without a log line.
 */
using System.Text;
using Engine.Assets.Templates;

namespace Engine.Assets;

/// <summary>Which class each entry kind loads as, and how its payload becomes that object.</summary>
internal static class AssetDecoding
{
    /// <summary>
    /// ReadIndex already rejects undefined kinds, so the last arm catches an AssetKind member added
    /// without an arm here.
    /// </summary>
    public static Type ClassOf(AssetKind kind) => kind switch
    {
        AssetKind.Template => typeof(SceneTemplate),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.SpriteAtlas => typeof(SpriteAtlas),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.AnimationClip => typeof(AnimationClip),
        AssetKind.SkeletonData => typeof(SkeletonData),
        AssetKind.Material => typeof(Material),
        AssetKind.Manifest => typeof(BundleManifest),
        _ => throw new InvalidDataException($"Unknown asset kind {kind}."),
    };

    /// <summary>
    /// AssetBundle.Load logs InvalidDataException, JsonException and TemplateException from here
    /// and returns null; other types mostly reach the caller. An audio entry "Sfx/Hit.MP3" gets
    /// format "mp3".
    /// </summary>
    public static Asset Decode(BundleEntry entry, byte[] payload, string bundlePath) => entry.Kind switch
    {
        AssetKind.Template => SceneTemplate.Parse(entry.Name, Encoding.UTF8.GetString(payload), bundlePath + ":" + entry.Path),
        AssetKind.Texture => Texture2D.FromPng(entry.Name, payload),
        AssetKind.SpriteAtlas => SpriteAtlas.Decode(entry.Name, payload),
        AssetKind.Text => new TextAsset(entry.Name, payload),
        AssetKind.AudioClip => new AudioClip(entry.Name, Path.GetExtension(entry.Path).TrimStart('.').ToLowerInvariant(), payload),
        AssetKind.AnimationClip => new AnimationClip(entry.Name, payload),
        AssetKind.SkeletonData => new SkeletonData(entry.Name, payload),
        AssetKind.Material => new Material(entry.Name, payload),
        AssetKind.Manifest => BundleManifest.Decode(entry.Name, payload),
        _ => throw new InvalidDataException($"Unknown asset kind {entry.Kind}."),
    };
}
