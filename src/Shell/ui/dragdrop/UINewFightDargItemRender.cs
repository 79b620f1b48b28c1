using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Shell.Net;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A draggable item of the battle set-up screen that leaves every decision to a script function: it is called
/// with an event name and an <see cref="ASObject"/> holding the texts of the "DragPos" labels of the item
/// ("source") and of the object it was released over ("target"). Released over nothing, nothing is called.
/// A failing script call is logged and the drag goes on. Main thread only.
/// </summary>
[ScriptExport]
public sealed class UINewFightDargItemRender : DragDropItem
{
    public const string DragPosPath = "DragPos";

    private LuaFunction? mLuaHandler;

    /// <summary>The battle item dragged last (set at drag start and on every move).</summary>
    [ScriptMember] public static SceneObject? LastDragItem;

    /// <summary>The skeletal animation the scripts tie to the last dragged item; the shell only keeps it.</summary>
    [ScriptMember] public static Component? LastDragSpine;

    /// <summary>The item's sorting order, kept for the scripts' own raising and lowering.</summary>
    [ScriptMember] public int sortingOrder;

    /// <summary>The item's normal panel depth, kept for the scripts.</summary>
    [ScriptMember] public int depth;

    /// <summary>The script function told of drags; a function equal to the current one is not stored again.</summary>
    [ScriptMember(ScriptAccess.WriteOnly)]
    public LuaFunction? LuaCallback
    {
        set
        {
            if (Equals(mLuaHandler, value))
            {
                // a fresh reference to the function already held
                if (!ReferenceEquals(mLuaHandler, value)) value?.Dispose();
                return;
            }
            mLuaHandler?.Dispose();
            mLuaHandler = value;
        }
    }

    protected override void OnDragDropStart()
    {
        LastDragItem = SceneObject;
        if (DragPos(SceneObject) is { } source) Call("OnDragDropStart", new ASObject { ["source"] = source });
        base.OnDragDropStart();
    }

    protected override void OnDragDropMove(Vector3 delta)
    {
        base.OnDragDropMove(delta);
        LastDragItem = SceneObject;
        if (DragPos(SceneObject) is { } source) Call("OnDragDropMove", new ASObject { ["source"] = source });
    }

    protected override void OnDragDropRelease(SceneObject? surface)
    {
        base.OnDragDropRelease(surface);
        if (surface is null || DragPos(SceneObject) is not { } source) return;
        if (DragPos(surface) is { } target) Call("OnDragDropRelease", new ASObject { ["source"] = source, ["target"] = target });
        else Call("OnDragDropCancel", new ASObject { ["source"] = source });
    }

    protected override void OnDestroy()
    {
        mLuaHandler?.Dispose();
        mLuaHandler = null;
    }

    /// <summary>The text of the "DragPos" label under <paramref name="obj"/>, or none without one.</summary>
    private static string? DragPos(SceneObject obj) =>
        obj.IsDestroyed ? null : obj.Transform.Find(DragPosPath)?.SceneObject.GetComponent<Label>()?.Text;

    private void Call(string eventName, ASObject data)
    {
        if (mLuaHandler is null || mLuaHandler.IsReleased) return;
        try
        {
            mLuaHandler.Call(eventName, data);
        }
        // the script host may have closed while the screen stays
        catch (Exception e) when (e is LuaScriptException or ObjectDisposedException)
        {
            Logger.Log("UINewFightDargItemRender " + eventName + " of '" + SceneObject.Name + "' failed: " + e.Message);
        }
    }
}
