/*
 * Collects sprites through Add and turns them into one Atlas in Build. Build sorts them, asks
 * TryPlace for positions at growing sizes until all fit, then copies the pixels row by row into a
 * new texture. Positions are matched to sprites by index in the sorted list, so both lists must
 * keep that order.
 */
namespace Widgets;

/// <summary>
/// Packs pictures into one atlas texture at run time, in shelves of the tallest picture first,
/// with a transparent gap so that filtering does not bleed between neighbours.
/// </summary>
public sealed class AtlasBuilder
{
    private const int Gap = 2;
    private readonly List<(string Name, int Width, int Height, byte[] Rgba, (int L, int R, int T, int B) Border)> mItems = new();

    public AtlasBuilder Add(string name, int width, int height, byte[] rgba, int left = 0, int right = 0, int top = 0, int bottom = 0)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' has {rgba.Length} bytes, needs {width * height * 4}.");
        // The array is held, not copied, until Build reads it, so it must stay unchanged until
        // then.
        mItems.Add((name, width, height, rgba, (left, right, top, bottom)));
        return this;
    }

    public Atlas Build(string name, int maxSize = 4096)
    {
        var order = mItems.OrderByDescending(i => i.Height).ThenBy(i => i.Name, StringComparer.Ordinal).ToList();
        var size = 64;
        List<(int X, int Y)>? places;
        while ((places = TryPlace(order, size)) is null)
        {
            size *= 2;
            if (size > maxSize) throw new InvalidOperationException($"Atlas '{name}' does not fit into {maxSize}x{maxSize}.");
        }
        // The width stays at the size that fitted, while the height shrinks to what is used: one
        // 8x8 sprite needs 2 + 8 + 2 = 12 rows, so the texture is 64x16. With no sprites it is
        // 64x1, since UiTexture rejects a zero height.
        var height = places.Count == 0 ? 1 : NextPowerOfTwo(places.Select((p, i) => p.Y + order[i].Height + Gap).Max());
        var texture = new UiTexture(name, size, height);
        var sprites = new List<SpriteData>();
        for (var i = 0; i < order.Count; i++)
        {
            var item = order[i];
            var (x, y) = places[i];
            for (var row = 0; row < item.Height; row++)
                Array.Copy(item.Rgba, row * item.Width * 4, texture.Pixels, ((y + row) * size + x) * 4, item.Width * 4);
            sprites.Add(new SpriteData(item.Name, x, y, item.Width, item.Height)
            {
                BorderLeft = item.Border.L, BorderRight = item.Border.R, BorderTop = item.Border.T, BorderBottom = item.Border.B,
            });
        }
        return new Atlas(name, texture, sprites);
    }

    private static List<(int X, int Y)>? TryPlace(List<(string Name, int Width, int Height, byte[] Rgba, (int, int, int, int) Border)> items, int size)
    {
        var places = new List<(int X, int Y)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var item in items)
        {
            if (item.Width + 2 * Gap > size) return null;
            // At size 64 a 30x40 sprite lands at (2, 2). A 30x20 one after it would end at 34 + 30
            // + 2 = 66, so it starts a shelf at y = 2 + 40 + 2 = 44, where 44 + 20 + 2 = 66 fails
            // the whole size.
            if (x + item.Width + Gap > size)
            {
                x = Gap;
                y += shelf + Gap;
                shelf = 0;
            }
            if (y + item.Height + Gap > size) return null;
            places.Add((x, y));
            x += item.Width + Gap;
            shelf = Math.Max(shelf, item.Height);
        }
        return places;
    }

    private static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p *= 2;
        return p;
    }
}
