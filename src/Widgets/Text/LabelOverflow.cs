namespace Widgets;

/// <summary>What a label does when its text does not fit its rectangle.</summary>
public enum LabelOverflow
{
    /// <summary>Makes the text smaller until it fits.</summary>
    ShrinkContent,
    /// <summary>Drops the lines that do not fit.</summary>
    ClampContent,
    /// <summary>Grows or shrinks the widget to the text, without wrapping.</summary>
    ResizeFreely,
    /// <summary>Wraps at the width and sets the height to the text.</summary>
    ResizeHeight,
}

public enum TextAlignment
{
    /// <summary>Follows the pivot: left pivots align left, right pivots right, the others centre.</summary>
    Automatic, Left, Center, Right,
}

public enum LabelEffect
{
    None, Shadow, Outline,
}
