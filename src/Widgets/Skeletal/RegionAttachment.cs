using System.Numerics;

namespace Widgets.Skeletal;

/// <summary>
/// A rectangle of <see cref="Width"/> × <see cref="Height"/> centred at (<see cref="X"/>, <see cref="Y"/>) in the bone's
/// space, turned by <see cref="Rotation"/> degrees and scaled, showing an atlas region. Corners run bottom-left,
/// top-left, top-right, bottom-right, the widget layer's quad order.
/// </summary>
public sealed class RegionAttachment(string name) : Attachment(name)
{
    private AtlasRegion? mRegion;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float Width { get; set; }
    public float Height { get; set; }

    /// <summary>Size of the region the picture comes from, and its size before trimming (equal here).</summary>
    public float RegionWidth { get; set; }
    public float RegionHeight { get; set; }
    public float RegionOriginalWidth { get; set; }
    public float RegionOriginalHeight { get; set; }

    /// <summary>Corner positions in the bone's space, computed by <see cref="UpdateOffset"/>.</summary>
    public Vector2[] Offsets { get; } = new Vector2[4];

    /// <summary>Page texture coordinates of the corners (v = 0 at the top row).</summary>
    public Vector2[] Uvs { get; } = new Vector2[4];

    /// <summary>The picture; setting it takes the region's size and texture coordinates.</summary>
    public AtlasRegion? Region
    {
        get => mRegion;
        set
        {
            mRegion = value;
            if (value is null) return;
            RegionWidth = value.Width;
            RegionHeight = value.Height;
            RegionOriginalWidth = value.OriginalWidth;
            RegionOriginalHeight = value.OriginalHeight;
            SetUvs(value.U, value.V, value.U2, value.V2, value.Rotate);
        }
    }

    /// <summary>Recomputes the corners after a change of position, rotation, scale or size.</summary>
    public void UpdateOffset()
    {
        var hw = Width * ScaleX * 0.5f;
        var hh = Height * ScaleY * 0.5f;
        var r = Rotation * (MathF.PI / 180f);
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        Vector2 Corner(float lx, float ly) => new(X + lx * cos - ly * sin, Y + lx * sin + ly * cos);
        Offsets[0] = Corner(-hw, -hh);
        Offsets[1] = Corner(-hw, hh);
        Offsets[2] = Corner(hw, hh);
        Offsets[3] = Corner(hw, -hh);
    }

    /// <summary>
    /// Sets the corners' texture coordinates from a page rectangle, (<paramref name="u"/>, <paramref name="v"/>) its top-left
    /// and (<paramref name="u2"/>, <paramref name="v2"/>) its bottom-right; <paramref name="rotate"/> when the picture is
    /// stored turned 90° clockwise there.
    /// </summary>
    public void SetUvs(float u, float v, float u2, float v2, bool rotate)
    {
        if (rotate)
        {
            Uvs[0] = new Vector2(u, v);
            Uvs[1] = new Vector2(u2, v);
            Uvs[2] = new Vector2(u2, v2);
            Uvs[3] = new Vector2(u, v2);
        }
        else
        {
            Uvs[0] = new Vector2(u, v2);
            Uvs[1] = new Vector2(u, v);
            Uvs[2] = new Vector2(u2, v);
            Uvs[3] = new Vector2(u2, v2);
        }
    }

    /// <summary>Writes the four corners in skeleton space into <paramref name="world"/>.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> world)
    {
        for (var i = 0; i < 4; i++) world[i] = bone.LocalToSkeleton(Offsets[i]);
    }

    public override Attachment Copy()
    {
        var copy = new RegionAttachment(Name)
        {
            Path = Path, Color = Color, X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY,
            Width = Width, Height = Height, RegionWidth = RegionWidth, RegionHeight = RegionHeight,
            RegionOriginalWidth = RegionOriginalWidth, RegionOriginalHeight = RegionOriginalHeight,
        };
        copy.mRegion = mRegion;
        Offsets.CopyTo(copy.Offsets, 0);
        Uvs.CopyTo(copy.Uvs, 0);
        return copy;
    }
}
