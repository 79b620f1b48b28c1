namespace Shell.Ui;

/// <summary>What a screen refit changes, in the order it is done: sizes first, then scales, then places (which may measure the sizes).</summary>
public enum ScreenRefitStage
{
    Size = 0,
    Scale = 1,
    Place = 2,
}

/// <summary>
/// An adjustor or anchor that fitted its object to the measured screen and fits it again when a desktop window
/// changes shape. One that has not fitted yet does nothing: it fits when it starts.
/// </summary>
public interface IScreenRefit
{
    ScreenRefitStage Stage { get; }

    void Refit();
}
