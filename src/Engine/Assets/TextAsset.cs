using System.Text;

namespace Engine.Assets;

/// <summary>Raw bytes of a text or data file; <see cref="Text"/> reads them as UTF-8.</summary>
public sealed class TextAsset : Asset
{
    private byte[] mBytes;

    public TextAsset(string name, byte[] bytes) : base(name) => mBytes = bytes;

    public byte[] Bytes => mBytes;

    public string Text => Encoding.UTF8.GetString(mBytes);

    protected override void ReleaseData() => mBytes = [];
}
