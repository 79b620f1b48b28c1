using System.Collections;
using ScriptBinding;
using Shell.Core;
using Shell.Ui;

namespace Shell.Script;

/// <summary>
/// Binds shell lists to list content from scripts: scripts hold shell collections only by reference, so making
/// a data provider from one and reading its items happen here. Main thread only.
/// </summary>
[ScriptExport]
public static class ScriptLists
{
    /// <summary>A new data provider holding the items of <paramref name="items"/> in order; empty for none.</summary>
    [ScriptMember]
    public static ListCollection Collection(object? items)
    {
        var list = new ListCollection();
        if (items is IEnumerable enumerable and not string)
        {
            foreach (var item in enumerable) list.Add(item);
        }
        return list;
    }

    [ScriptMember]
    public static int Count(ListCollection list) => list.Count;

    /// <summary>The item at the 0-based <paramref name="index"/>, or none outside the list.</summary>
    [ScriptMember]
    public static object? At(ListCollection list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>Tells the list's renderers that every item may have changed in place, so each redraws its item.</summary>
    [ScriptMember]
    public static void Refresh(ListCollection list)
    {
        foreach (var item in list.ToList()) list.UpdateItem(item);
    }

    /// <summary>Hands <paramref name="handler"/> the events of the content's item renderers (type and item).</summary>
    [ScriptMember]
    public static void OnItemEvent(UIListContent content, TypeEventHandler handler) => content.AddEventHandler(handler);
}
