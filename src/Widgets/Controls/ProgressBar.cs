using System.Numerics;

namespace Widgets;

/// <summary>
/// Shows a value 0..1 by filling its foreground widget (a filled sprite's fill amount, otherwise the widget's
/// width or height as a share of the background) and placing an optional thumb at the end of the fill.
/// <see cref="Changed"/> is raised whenever the value changes.
/// </summary>
public class ProgressBar : Behaviour
{
    private float mValue = 1f;
    private int mFullWidth = -1;
    private int mFullHeight = -1;

    public Widget? Foreground { get; set; }
    public Widget? Background { get; set; }
    public Engine.Scene.Transform? Thumb { get; set; }
    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>When above 1, the value snaps to that many evenly spaced steps.</summary>
    public int NumberOfSteps { get; set; }

    public event Action<ProgressBar>? Changed;

    public float Value
    {
        get => mValue;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            if (v == mValue) return;
            mValue = v;
            Refresh();
            Changed?.Invoke(this);
        }
    }

    protected bool IsHorizontal => FillDirection is FillDirection.LeftToRight or FillDirection.RightToLeft;

    protected override void OnStart() => Refresh();

    /// <summary>Applies the value to the foreground and the thumb.</summary>
    public void Refresh()
    {
        var fg = Foreground;
        if (fg is null) return;
        if (mFullWidth < 0)
        {
            mFullWidth = Background?.Width ?? fg.Width;
            mFullHeight = Background?.Height ?? fg.Height;
        }
        if (fg is Sprite { Type: SpriteType.Filled } filled)
        {
            filled.FillDirection = FillDirection;
            filled.FillAmount = mValue;
        }
        else if (IsHorizontal) fg.Width = (int)MathF.Round(mFullWidth * mValue);
        else fg.Height = (int)MathF.Round(mFullHeight * mValue);
        if (Thumb is not null) Thumb.Position = fg.Transform.TransformPoint(ThumbLocal(fg));
    }

    /// <summary>The end of the fill in the foreground's local space.</summary>
    private Vector3 ThumbLocal(Widget fg)
    {
        var r = fg.LocalRect;
        var full = new Vector2(mFullWidth, mFullHeight);
        var start = FillStart(fg);
        return FillDirection switch
        {
            FillDirection.LeftToRight => new Vector3(start.X + full.X * mValue, r.Y + r.W * 0.5f, 0f),
            FillDirection.RightToLeft => new Vector3(start.X - full.X * mValue, r.Y + r.W * 0.5f, 0f),
            FillDirection.BottomToTop => new Vector3(r.X + r.Z * 0.5f, start.Y + full.Y * mValue, 0f),
            _ => new Vector3(r.X + r.Z * 0.5f, start.Y - full.Y * mValue, 0f),
        };
    }

    /// <summary>Where an empty bar starts, in the foreground's local space.</summary>
    protected Vector2 FillStart(Widget fg)
    {
        var r = fg.LocalRect;
        return FillDirection switch
        {
            FillDirection.LeftToRight => new Vector2(r.X, 0f),
            FillDirection.RightToLeft => new Vector2(r.X + r.Z, 0f),
            FillDirection.BottomToTop => new Vector2(0f, r.Y),
            _ => new Vector2(0f, r.Y + r.W),
        };
    }

    /// <summary>The value a foreground-local point stands for.</summary>
    protected float ValueAt(Vector3 local)
    {
        var fg = Foreground!;
        var start = FillStart(fg);
        return FillDirection switch
        {
            FillDirection.LeftToRight => (local.X - start.X) / Math.Max(1, mFullWidth),
            FillDirection.RightToLeft => (start.X - local.X) / Math.Max(1, mFullWidth),
            FillDirection.BottomToTop => (local.Y - start.Y) / Math.Max(1, mFullHeight),
            _ => (start.Y - local.Y) / Math.Max(1, mFullHeight),
        };
    }
}
