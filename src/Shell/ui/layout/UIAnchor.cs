using System.Numerics;
using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// Pins its object, once at start, to a side, corner or the centre of a rectangle in its parent's space (the screen,
/// a module, a popup or the parent's content, chosen by the derived class), plus <see cref="offset"/>; z is kept.
/// Then it disables itself; when the window changes shape it is pinned again. Main thread only.
/// </summary>
public abstract class UIAnchor : Behaviour, IScreenRefit
{
    public enum Side
    {
        BottomLeft = 0,
        Left = 1,
        TopLeft = 2,
        Top = 3,
        TopRight = 4,
        Right = 5,
        BottomRight = 6,
        Bottom = 7,
        Center = 8,
        OnlyTop = 9,
        OnlyBottom = 10,
        OnlyLeft = 11,
        OnlyRight = 12,
    }

    public Side side = Side.Top;

    /// <summary>Added to both coordinates, also to one the side keeps.</summary>
    public Vector2 offset;

    /// <summary>The rectangle to pin to, in the parent's space; none when there is nothing to pin to.</summary>
    protected abstract (Vector2 Min, Vector2 Max)? Area();

    private bool mPinned;
    private Vector3 mShift;

    public ScreenRefitStage Stage => ScreenRefitStage.Place;

    protected override void OnStart()
    {
        Pin();
        mPinned = true;
        Enabled = false;
    }

    /// <summary>
    /// Pins again as if from where the object stood before it was first pinned (plus any move made since), so a
    /// coordinate the side keeps gets its offset once and a bound anchor measures its parent as it did at start.
    /// </summary>
    public void Refit()
    {
        if (!mPinned) return;
        Transform.LocalPosition -= mShift;
        Pin();
    }

    private void Pin()
    {
        var p = Transform.LocalPosition;
        mShift = Vector3.Zero;
        if (Area() is not var (min, max)) return;
        var x = side switch
        {
            Side.BottomLeft or Side.Left or Side.TopLeft or Side.OnlyLeft => min.X,
            Side.Top or Side.Bottom or Side.Center => (min.X + max.X) * 0.5f,
            Side.TopRight or Side.Right or Side.BottomRight or Side.OnlyRight => max.X,
            _ => p.X,
        };
        var y = side switch
        {
            Side.BottomLeft or Side.BottomRight or Side.Bottom or Side.OnlyBottom => min.Y,
            Side.Left or Side.Right or Side.Center => (min.Y + max.Y) * 0.5f,
            Side.TopLeft or Side.Top or Side.TopRight or Side.OnlyTop => max.Y,
            _ => p.Y,
        };
        Transform.LocalPosition = new Vector3(x + offset.X, y + offset.Y, p.Z);
        mShift = Transform.LocalPosition - p;
    }
}
