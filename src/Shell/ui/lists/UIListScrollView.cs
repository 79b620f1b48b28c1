using System.Numerics;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The scroll view a <see cref="UIListContent"/> drives: explicit content bounds when set, otherwise the measured
/// bounds with optional replacements for their corners.
/// </summary>
public class UIListScrollView : ScrollView
{
    private const float Unset = 1e-10f;

    private Bounds mCustomBounds;
    private Vector3 mBoundsMax;
    private Vector3 mBoundsMin;
    private Bounds mMeasured;

    public Bounds CustomBounds { set => mCustomBounds = value; }
    public Vector3 BoundsMax { set => mBoundsMax = value; }
    public Vector3 BoundsMin { set => mBoundsMin = value; }

    public override Bounds Bounds
    {
        get
        {
            if (mCustomBounds.Size != Vector3.Zero) return mCustomBounds;
            if (!IsBoundsStale) return mMeasured;
            var measured = base.Bounds;
            var max = mBoundsMax.LengthSquared() >= Unset ? mBoundsMax : measured.Max;
            var min = mBoundsMin.LengthSquared() >= Unset ? mBoundsMin : measured.Min;
            mMeasured = Bounds.FromMinMax(min, max);
            return mMeasured;
        }
    }
}
