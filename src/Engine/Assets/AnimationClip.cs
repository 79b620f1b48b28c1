namespace Engine.Assets;

/// <summary>Keyframed curves as JSON: <c>{"length": 1.5, "frameRate": 30, "curves": [...]}</c>; played by the animation layer.</summary>
public sealed class AnimationClip(string name, byte[] payload) : JsonAsset(name, payload)
{
    public float Length => GetFloat("length", 0f);

    public float FrameRate => GetFloat("frameRate", 30f);
}
