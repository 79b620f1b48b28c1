namespace Engine.Assets;

/// <summary>Encoded sound data ("mp3", "wav", "ogg"); decoding and playback belong to the audio backend.</summary>
public sealed class AudioClip : Asset
{
    private byte[] mData;

    public AudioClip(string name, string format, byte[] data) : base(name)
    {
        Format = format;
        mData = data;
    }

    /// <summary>The source file's extension without the dot, lower case.</summary>
    public string Format { get; }

    public byte[] Data => mData;

    protected override void ReleaseData() => mData = [];
}
