using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// The base of the adjustors that scale their object by a factor of the screen's shape. Each scaling multiplies the
/// object's scale as it is; when the window changes shape the factors already applied are swapped for the new
/// shape's. Main thread only.
/// </summary>
public abstract class UIScreenScaler : Behaviour, IScreenRefit
{
    private float mFactor = 1f;
    private int mTimes;

    public ScreenRefitStage Stage => ScreenRefitStage.Scale;

    /// <summary>The factor for the screen as measured now; 1 leaves the object alone.</summary>
    protected abstract float Factor();

    /// <summary>Scales the object once more by the factor.</summary>
    protected void ScaleOnce()
    {
        Refit();
        mFactor = Factor();
        mTimes++;
        ScreenFit.Scale(Transform, mFactor);
    }

    public void Refit()
    {
        if (mTimes == 0) return;
        var next = Factor();
        if (next == mFactor) return;
        ScreenFit.Scale(Transform, MathF.Pow(next / mFactor, mTimes));
        mFactor = next;
    }
}
