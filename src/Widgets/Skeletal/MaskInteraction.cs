namespace Widgets.Skeletal;

/// <summary>How a skeleton draws against sprite masks.</summary>
public enum MaskInteraction
{
    /// <summary>Masks do not affect it.</summary>
    None,
    /// <summary>Visible only inside masks.</summary>
    VisibleInsideMask,
    /// <summary>Visible only outside masks.</summary>
    VisibleOutsideMask,
}
