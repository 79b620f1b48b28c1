namespace Widgets;

/// <summary>How a widget draws against the sprite masks that reach its panel's sorting order.</summary>
public enum MaskInteraction
{
    /// <summary>Masks do not affect it.</summary>
    None,
    /// <summary>Visible only inside masks; with no mask in reach it draws nothing.</summary>
    VisibleInsideMask,
    /// <summary>Visible only outside masks.</summary>
    VisibleOutsideMask,
}
