namespace Widgets;

/// <summary>How a panel limits what it draws.</summary>
public enum PanelClipping
{
    /// <summary>Draws everywhere (still inside a clipping parent panel).</summary>
    None,
    /// <summary>Cuts at the clip rectangle.</summary>
    Rectangle,
    /// <summary>Cuts at the clip rectangle and fades out over <see cref="Panel.ClipSoftness"/> layout units inside it.</summary>
    SoftClip,
}
