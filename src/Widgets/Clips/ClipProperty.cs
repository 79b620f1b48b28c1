namespace Widgets.Clips;

/// <summary>What a clip curve drives on its target object.</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Rotation about z, in degrees.</summary>
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>The alpha of the target's widget.</summary>
    Alpha,
}
