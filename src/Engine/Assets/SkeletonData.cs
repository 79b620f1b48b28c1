namespace Engine.Assets;

/// <summary>Skeletal-animation data as JSON (bones, slots, skins, animations); read by the skeleton runtime.</summary>
public sealed class SkeletonData(string name, byte[] payload) : JsonAsset(name, payload)
{
    /// <summary>Name of the atlas the attachments are cut from, when the data names one.</summary>
    public string? AtlasName => GetString("atlas");
}
