/*
 * Packs a texture and its sprite rectangles into one payload and unpacks them again. Encode and
 * Decode are mirror images, so a change to the layout or to the JSON property names has to be made
 * in both. A decoded atlas owns its texture and sprites and destroys them with itself.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// One texture and the named sprites cut from it. Payload: a 32-bit little-endian length, that many bytes of
/// JSON <c>{"sprites":[{"name":"x","x":0,"y":0,"w":8,"h":8}, ...]}</c>, then the PNG bytes of the texture.
/// </summary>
public sealed class SpriteAtlas : Asset
{
    /// <summary>
    /// Names match by exact case; GetSprite answers null for an unknown one.
    /// </summary>
    private readonly Dictionary<string, Sprite> mSprites = new(StringComparer.Ordinal);

    private SpriteAtlas(string name, Texture2D texture) : base(name) => Texture = texture;

    public Texture2D Texture { get; }

    public IReadOnlyCollection<Sprite> Sprites => mSprites.Values;

    public Sprite? GetSprite(string name) => mSprites.GetValueOrDefault(name);

    public static SpriteAtlas Decode(string name, byte[] payload)
    {
        if (payload.Length < 4) throw new InvalidDataException($"Sprite atlas '{name}' is truncated.");
        var jsonLength = BinaryPrimitives.ReadInt32LittleEndian(payload);
        // Compared with the bytes left after the 4-byte prefix, so a huge length cannot overflow a
        // sum.
        if (jsonLength < 0 || jsonLength > payload.Length - 4) throw new InvalidDataException($"Sprite atlas '{name}' has a bad header length.");
        // With a 104-byte payload and a JSON length of 40, the JSON fills bytes 4 to 43 and the
        // PNG bytes 44 to 103.
        var png = payload[(4 + jsonLength)..];
        // The texture is decoded before the sprites are read, because their bounds are checked
        // against its size.
        var atlas = new SpriteAtlas(name, Texture2D.FromPng(name, png));
        using var doc = JsonDocument.Parse(payload.AsMemory(4, jsonLength));
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
        {
            var spriteName = s.GetProperty("name").GetString() ?? throw new InvalidDataException($"Sprite atlas '{name}' has a sprite without a name.");
            int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32(), w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
            if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > atlas.Texture.Width || y + h > atlas.Texture.Height)
                throw new InvalidDataException($"Sprite '{spriteName}' of atlas '{name}' lies outside its {atlas.Texture.Width}x{atlas.Texture.Height} texture.");
            // The indexer lets a repeated name replace the earlier sprite instead of failing.
            atlas.mSprites[spriteName] = new Sprite(spriteName, atlas.Texture, x, y, w, h);
        }
        return atlas;
    }

    /// <summary>The payload for <see cref="Decode"/>; used by the content build.</summary>
    public static byte[] Encode(IEnumerable<(string Name, int X, int Y, int W, int H)> sprites, byte[] png)
    {
        // The lower-case property names are the ones Decode asks for, and JSON property lookup is
        // case-sensitive.
        var json = JsonSerializer.SerializeToUtf8Bytes(new
        {
            sprites = sprites.Select(s => new { name = s.Name, x = s.X, y = s.Y, w = s.W, h = s.H }).ToArray(),
        });
        var payload = new byte[4 + json.Length + png.Length];
        BinaryPrimitives.WriteInt32LittleEndian(payload, json.Length);
        json.CopyTo(payload, 4);
        png.CopyTo(payload, 4 + json.Length);
        return payload;
    }

    /// <summary>
    /// Sprites handed out earlier are destroyed too, so callers must not use them after the atlas
    /// is gone.
    /// </summary>
    protected override void ReleaseData()
    {
        Texture.Destroy();
        foreach (var s in mSprites.Values) s.Destroy();
        mSprites.Clear();
    }
}
