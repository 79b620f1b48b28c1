using System.Numerics;

namespace Widgets;

/// <summary>
/// A sprite whose shape limits where masked widgets draw: widgets set to <see cref="MaskInteraction.VisibleInsideMask"/>
/// show only over its opaque pixels (alpha above <see cref="AlphaCutoff"/>), those set to
/// <see cref="MaskInteraction.VisibleOutsideMask"/> only away from them. The mask itself draws nothing; its shape is
/// the sprite stretched over the widget's rectangle. With <see cref="IsCustomRangeActive"/> it reaches only widgets
/// whose panel's sorting order lies above <see cref="BackSortingOrder"/> and at most <see cref="FrontSortingOrder"/>;
/// otherwise it reaches every masked widget. Main thread only.
/// </summary>
public class SpriteMask : Widget
{
    private readonly List<MaskCell> mCells = new();
    private List<Vector4> mShape = new();
    private Atlas? mAtlas;
    private string? mSpriteName;
    private float mAlphaCutoff = 0.2f;
    private bool mCustomRange;
    private int mFront, mBack;
    private bool mShapeDirty = true;
    private bool mChanged = true;
    private int mTransformStamp = -1, mMappingStamp = -1;
    private Vector4 mRect;

    public Atlas? Atlas
    {
        get => mAtlas;
        set { if (mAtlas != value) { mAtlas = value; mShapeDirty = true; } }
    }

    public string? SpriteName
    {
        get => mSpriteName;
        set { if (mSpriteName != value) { mSpriteName = value; mShapeDirty = true; } }
    }

    /// <summary>Pixels with an alpha above this (0..1) belong to the shape.</summary>
    public float AlphaCutoff
    {
        get => mAlphaCutoff;
        set { value = Math.Clamp(value, 0f, 1f); if (mAlphaCutoff != value) { mAlphaCutoff = value; mShapeDirty = true; } }
    }

    public bool IsCustomRangeActive
    {
        get => mCustomRange;
        set { if (mCustomRange != value) { mCustomRange = value; mChanged = true; } }
    }

    /// <summary>The highest sorting order the mask reaches (with a custom range).</summary>
    public int FrontSortingOrder
    {
        get => mFront;
        set { if (mFront != value) { mFront = value; mChanged = true; } }
    }

    /// <summary>The sorting order just below the lowest the mask reaches (with a custom range).</summary>
    public int BackSortingOrder
    {
        get => mBack;
        set { if (mBack != value) { mBack = value; mChanged = true; } }
    }

    public SpriteData? SpriteData => mAtlas?.GetSprite(mSpriteName);

    /// <summary>Whether widgets of a panel at <paramref name="sortingOrder"/> are masked by this one.</summary>
    public bool Reaches(int sortingOrder) => !mCustomRange || (sortingOrder > mBack && sortingOrder <= mFront);

    /// <summary>The shape in pixels as of the last commit.</summary>
    internal IReadOnlyList<MaskCell> PixelCells => mCells;

    public override void MakePixelPerfect()
    {
        if (SpriteData is not { } s) return;
        Width = s.Width;
        Height = s.Height;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        mChanged = true;
        System.AddMask(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        System.RemoveMask(this);
    }

    /// <summary>Brings the pixel shape up to date; true when the shape, its place or its reach changed.</summary>
    internal bool Refresh(UiSystem system)
    {
        var changed = mChanged;
        mChanged = false;
        if (mShapeDirty)
        {
            mShapeDirty = false;
            mShape = mAtlas is not null && SpriteData is { } s ? MaskShape.Build(mAtlas.Texture, s, mAlphaCutoff) : new List<Vector4>();
            changed = true;
        }
        var rect = LocalRect;
        if (!changed && Transform.ChangeStamp == mTransformStamp && system.MappingStamp == mMappingStamp && rect == mRect) return false;
        mTransformStamp = Transform.ChangeStamp;
        mMappingStamp = system.MappingStamp;
        mRect = rect;
        var m = Transform.LocalToWorld * system.WorldToPixel;
        Vector2 ToPixel(float u, float v) => Vector2.Transform(new Vector2(rect.X + u * rect.Z, rect.Y + v * rect.W), m);
        mCells.Clear();
        foreach (var r in mShape)
        {
            var cell = new MaskCell(ToPixel(r.X, r.Y), ToPixel(r.X, r.W), ToPixel(r.Z, r.W), ToPixel(r.Z, r.Y));
            // a mask squashed flat covers nothing
            if (cell.Winding != 0f) mCells.Add(cell);
        }
        return true;
    }
}
