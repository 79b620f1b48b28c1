namespace Widgets;

public enum SpriteType
{
    /// <summary>The picture stretched over the widget.</summary>
    Simple,
    /// <summary>Nine pieces: corners keep their size, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the part given by <see cref="Sprite.FillAmount"/> along <see cref="Sprite.FillDirection"/>.</summary>
    Filled,
}

public enum FillDirection
{
    LeftToRight, RightToLeft, BottomToTop, TopToBottom,
}
