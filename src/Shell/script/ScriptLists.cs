using ScriptBinding;
using Shell.Core;
using Shell.Ui;

namespace Shell.Script;

/// <summary>
/// Lets scripts read shell lists, which they hold only by reference, and take the events of list content's item
/// renderers. Main thread only.
/// </summary>
[ScriptExport]
public static class ScriptLists
{
    [ScriptMember]
    public static int Count(ListCollection list) => list.Count;

    /// <summary>The item at the 0-based <paramref name="index"/>, or none outside the list.</summary>
    [ScriptMember]
    public static object? At(ListCollection list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>Hands <paramref name="handler"/> the events of the content's item renderers (type and item).</summary>
    [ScriptMember]
    public static void OnItemEvent(UIListContent content, TypeEventHandler handler) => content.AddEventHandler(handler);
}
