/*
 * Names a button's looks; its State ranks Disabled over Pressed over Hover.
 */
namespace Widgets;

public enum ButtonState
{
    Normal, Hover, Pressed, Disabled,
}
