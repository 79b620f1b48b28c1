using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>A scroll view whose scrollable area is the rectangle of one chosen widget (<see cref="content"/>'s own) rather than everything under it.</summary>
public class UIBoundScrollView : ScrollView
{
    public Transform? content;

    private Transform? mTrans;
    private Bounds mOwnBounds;

    public override Bounds Bounds
    {
        get
        {
            if (!IsBoundsStale) return mOwnBounds;
            // the base marks its bounds measured only in its own getter; ask it so it tracks staleness for us
            _ = base.Bounds;
            mTrans = Transform;
            mOwnBounds = content is null ? default : WidgetMath.CalculateRelativeBounds(mTrans, content, considerInactive: false, considerChildren: false);
            return mOwnBounds;
        }
    }
}
