/*
 * Supplies the spine fixtures: a hand-written skeleton as JSON, the one-sprite atlas it draws
 * from, and PNG textures made in memory. Data parses Json against Atlas, which is built at first
 * use and then shared, while each read of Data parses anew. The sprite name in the atlas must stay
 * in step with the names and the mesh path in Json.
 */
using Widgets;
using Widgets.Skeletal;

namespace Shell.Tests.Animation;

/// <summary>A small skeleton for the bridges: a body (region) and a cape (mesh), "idle" (1 s) and "atk" (0.8 s, "hit" at 0.5 s).</summary>
internal static class TestSpine
{
    /// <summary>
    /// Both attachments draw the sprite "body": the region by its own name, the mesh through its
    /// path. The slot "empty" has no attachment, and "atk" moves no bone and only carries the
    /// event.
    /// </summary>
    public const string Json = """
        {
          "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "y": 20 } ],
          "slots": [
            { "name": "body", "bone": "body", "attachment": "body" },
            { "name": "cape", "bone": "body", "attachment": "cape" },
            { "name": "empty", "bone": "root" }
          ],
          "skins": { "default": {
            "body": { "body": { "width": 20, "height": 40 } },
            "cape": { "cape": { "type": "mesh", "path": "body", "vertices": [ 0, 0, 10, 0, 10, -20 ], "uvs": [ 0, 0, 1, 0, 1, 1 ], "triangles": [ 0, 1, 2 ], "edges": [ 0, 1, 1, 2 ] } }
          } },
          "events": { "hit": {} },
          "animations": {
            "idle": { "duration": 1, "bones": { "body": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 } ] } } },
            "atk": { "duration": 0.8, "events": [ { "time": 0.5, "name": "hit" } ] }
          }
        }
        """;

    private static readonly Lazy<Atlas> mAtlas = new(() => new AtlasBuilder().Add("body", 20, 40, Pixels(20, 40)).Build("spine"));

    public static Atlas Atlas => mAtlas.Value;

    public static SkeletonDataAsset Data => SkeletonJson.Read("spine", Json, Atlas);

    /// <summary>
    /// Four bytes a pixel, all 255, give an opaque white image; 20 by 40 makes 3200 bytes.
    /// </summary>
    public static byte[] Pixels(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        Array.Fill(rgba, (byte)255);
        return rgba;
    }

    /// <summary>A PNG of the given size, as the bundles carry textures.</summary>
    public static Engine.Assets.Texture2D Texture(string name, int w, int h)
    {
        using var bitmap = new SkiaSharp.SKBitmap(w, h);
        bitmap.Erase(SkiaSharp.SKColors.OrangeRed);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return Engine.Assets.Texture2D.FromPng(name, png.ToArray());
    }
}
