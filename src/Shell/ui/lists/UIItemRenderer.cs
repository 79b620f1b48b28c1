using Shell.Core;

namespace Shell.Ui;

/// <summary>
/// Base of the objects that show one list item: the list sets <see cref="UIScriptBehaviour.Data"/> and assigns
/// <see cref="eventHandler"/>, which the renderer calls with an event name of its own and, as a rule, its data.
/// </summary>
public class UIItemRenderer : UIScriptBehaviour
{
    public TypeEventHandler? eventHandler;
}
