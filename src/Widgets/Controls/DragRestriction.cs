namespace Widgets;

public enum DragRestriction
{
    None,
    /// <summary>Only a mostly horizontal drag picks the item up; others go to the scroll view.</summary>
    Horizontal,
    /// <summary>Only a mostly vertical drag picks the item up; others go to the scroll view.</summary>
    Vertical,
    /// <summary>The item is picked up only after being held for <see cref="DragDropItem.PressAndHoldDelay"/>.</summary>
    PressAndHold,
}
