using Engine.Scene;

namespace Shell.Ui;

/// <summary>
/// The base of the adjustors that scale their object by a factor of the screen's shape. Each scaling multiplies the
/// object's scale as it is; when the window changes shape every scaling done so far is redone for the new shape,
/// with the settings it was done with. Main thread only.
/// </summary>
public abstract class UIScreenScaler : Behaviour, IScreenRefit
{
    private readonly List<Func<float>> mDone = new();
    private float mApplied = 1f;

    public ScreenRefitStage Stage => ScreenRefitStage.Scale;

    /// <summary>The factor with the settings as they are now, for the screen as measured when it is called; 1 leaves the object alone.</summary>
    protected abstract Func<float> Rule();

    /// <summary>Scales the object once more, by the rule's factor for the screen as it is.</summary>
    protected void ScaleOnce()
    {
        var rule = Rule();
        var f = rule();
        mDone.Add(rule);
        mApplied *= f;
        ScreenFit.Scale(Transform, f);
    }

    public void Refit()
    {
        if (mDone.Count == 0) return;
        var total = 1f;
        foreach (var rule in mDone) total *= rule();
        if (total == mApplied) return;
        ScreenFit.Scale(Transform, total / mApplied);
        mApplied = total;
    }
}
