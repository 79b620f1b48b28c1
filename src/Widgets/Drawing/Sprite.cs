/*
 * Builds the quads for one atlas sprite in the widget's local space. Property setters only mark
 * the widget when a value really changes; its commit then clears the geometry and calls OnFill.
 * OnFill looks the sprite up by name, works out its rectangle and texture window, and draws one
 * quad, a cropped quad or up to nine pieces. Positions grow upwards while texture v grows
 * downwards, so the vertical pairs run in opposite directions.
 */
using System.Numerics;

namespace Widgets;

/// <summary>A widget that shows one named sprite of an atlas, simple, sliced or filled.</summary>
public class Sprite : Widget
{
    private Atlas? mAtlas;
    private string? mSpriteName;
    private SpriteType mType;
    private bool mFillCenter = true;
    private float mFillAmount = 1f;
    private FillDirection mFillDirection;

    public Atlas? Atlas
    {
        get => mAtlas;
        set { if (mAtlas != value) { mAtlas = value; MarkAsChanged(); } }
    }

    /// <summary>
    /// Drops the atlas through the field, not the property, so no rebuild is requested while the
    /// widget is torn down.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        mAtlas = null;
    }

    public string? SpriteName
    {
        get => mSpriteName;
        set { if (mSpriteName != value) { mSpriteName = value; MarkAsChanged(); } }
    }

    public SpriteType Type
    {
        get => mType;
        set { if (mType != value) { mType = value; MarkAsChanged(); } }
    }

    public bool FillCenter
    {
        get => mFillCenter;
        set { if (mFillCenter != value) { mFillCenter = value; MarkAsChanged(); } }
    }

    public float FillAmount
    {
        get => mFillAmount;
        // Clamping comes before the comparison, so setting 1.5 on a full sprite changes nothing
        // and causes no rebuild.
        set { value = Math.Clamp(value, 0f, 1f); if (mFillAmount != value) { mFillAmount = value; MarkAsChanged(); } }
    }

    public FillDirection FillDirection
    {
        get => mFillDirection;
        set { if (mFillDirection != value) { mFillDirection = value; MarkAsChanged(); } }
    }

    /// <summary>The sprite's data, or none when the atlas lacks the name.</summary>
    public SpriteData? SpriteData => mAtlas?.GetSprite(mSpriteName);

    /// <summary>Takes the sprite's own pixel size.</summary>
    public override void MakePixelPerfect()
    {
        if (SpriteData is not { } s) return;
        // A sliced sprite is meant to be stretched, so it keeps the size it has.
        if (mType == SpriteType.Sliced) return;
        Width = s.Width;
        Height = s.Height;
    }

    protected override void OnFill(GeometryBuffer g)
    {
        // Returning here leaves the geometry empty, as the commit has already cleared it.
        if (mAtlas is null || SpriteData is not { } s) return;
        var tex = mAtlas.Texture;
        var r = LocalRect;
        var min = new Vector2(r.X, r.Y);
        var max = new Vector2(r.X + r.Z, r.Y + r.W);
        // The cast avoids integer division: x 32 in a texture 128 wide gives 0.25. uv0 is the
        // top-left corner of the window and uv1 the bottom-right.
        var uv0 = new Vector2((float)s.X / tex.Width, (float)s.Y / tex.Height);
        var uv1 = new Vector2((float)(s.X + s.Width) / tex.Width, (float)(s.Y + s.Height) / tex.Height);
        switch (mType)
        {
            // Without a border the guard fails and the sprite falls to the default case, one
            // stretched quad.
            case SpriteType.Sliced when s.HasBorder:
                FillSliced(g, tex, s, min, max, uv0, uv1);
                break;
            case SpriteType.Filled:
                FillPart(g, tex, min, max, uv0, uv1);
                break;
            default:
                g.AddQuad(tex, min, max, uv0, uv1, Color);
                break;
        }
    }

    /// <summary>
    /// Crops position and texture window by the same fraction, so the picture is cut off and not
    /// squeezed.
    /// </summary>
    private void FillPart(GeometryBuffer g, UiTexture tex, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1)
    {
        if (mFillAmount <= 0f) return;
        var f = mFillAmount;
        switch (mFillDirection)
        {
            case FillDirection.LeftToRight: max.X = min.X + (max.X - min.X) * f; uv1.X = uv0.X + (uv1.X - uv0.X) * f; break;
            case FillDirection.RightToLeft: min.X = max.X - (max.X - min.X) * f; uv0.X = uv1.X - (uv1.X - uv0.X) * f; break;
            // Lowering the top edge has to move uv0.Y, the top of the window: at 0.25 the lowest
            // quarter of the picture remains.
            case FillDirection.BottomToTop: max.Y = min.Y + (max.Y - min.Y) * f; uv0.Y = uv1.Y - (uv1.Y - uv0.Y) * f; break;
            case FillDirection.TopToBottom: min.Y = max.Y - (max.Y - min.Y) * f; uv1.Y = uv0.Y + (uv1.Y - uv0.Y) * f; break;
        }
        g.AddQuad(tex, min, max, uv0, uv1, Color);
    }

    private void FillSliced(GeometryBuffer g, UiTexture tex, SpriteData s, Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1)
    {
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        // borders shrink together when the widget is smaller than they are
        var sx = s.BorderLeft + s.BorderRight > w ? w / (s.BorderLeft + s.BorderRight) : 1f;
        var sy = s.BorderTop + s.BorderBottom > h ? h / (s.BorderTop + s.BorderBottom) : 1f;
        // With borders of 30 and 30 on a width of 40 the scale is 2/3, so the columns lie at 0,
        // 20, 20 and 40 from the left.
        float[] xs = [min.X, min.X + s.BorderLeft * sx, max.X - s.BorderRight * sx, max.X];
        float[] ys = [min.Y, min.Y + s.BorderBottom * sy, max.Y - s.BorderTop * sy, max.Y];
        // Texture cuts use the unscaled borders, so a shrunken corner still shows its whole
        // picture.
        float[] us = [uv0.X, (s.X + s.BorderLeft) / (float)tex.Width, (s.X + s.Width - s.BorderRight) / (float)tex.Width, uv1.X];
        // v runs downwards: index 0 is the bottom edge
        float[] vs = [uv1.Y, (s.Y + s.Height - s.BorderBottom) / (float)tex.Height, (s.Y + s.BorderTop) / (float)tex.Height, uv0.Y];
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !mFillCenter) continue;
                // Skips empty cells, such as a missing border or a middle column closed up by
                // shrunken borders.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                // The texture corners are top-left and bottom-right, hence vs[y + 1] first.
                g.AddQuad(tex, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]), Color);
            }
        }
    }
}
