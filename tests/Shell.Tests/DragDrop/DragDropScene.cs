using System.Numerics;
using Engine.Scene;
using Shell.Core;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.DragDrop;

/// <summary>
/// A headless UI root over a fresh shell state, driven by the real pointer: presses, moves and releases go through
/// the world's input and the UI camera's touch routing. Positions are layout units of the root (origin at the
/// screen centre). Records every <see cref="FormationModel"/> notification it sees.
/// </summary>
internal sealed class DragDropScene : IDisposable
{
    private readonly ShellTestWorld mWorld = new();

    public DragDropScene()
    {
        UIFormationDesignCardRenderer.LastDragItem = null;
        UIFormationDesignOwnCardRenderer.LastDragItem = null;
        UIFormationDesignSetUpCardRenderer.LastDragItem = null;
        UINewFightDargItemRender.LastDragItem = null;
        UINewFightDargItemRender.LastDragSpine = null;
        Root = UiFactory.CreateRoot(mWorld.World).Transform;
        var model = ModelManager.GetModel<FormationModel>();
        foreach (var name in new[]
        {
            FormationModel.DesignDragDropStart, FormationModel.DesignDragDropEnd, FormationModel.DesignChangePosition,
            FormationModel.DesignSetUpCard, FormationModel.DesignSetDownCard,
        })
        {
            model.AddObserver(name, data => Notes.Add(data is null ? name : name + " " + data));
        }
    }

    public World World => mWorld.World;
    public string Folder => mWorld.Folder;
    public Transform Root { get; }
    public List<string> Errors => mWorld.Errors;

    /// <summary>The formation model's notifications, as "name" or "name payload".</summary>
    public List<string> Notes { get; } = new();

    public void Frames(int count = 1) => mWorld.Frames(count);

    /// <summary>Enough frames for a glide (0.2 s) to end.</summary>
    public void Settle() => Frames(20);

    public void Press(Vector2 at)
    {
        World.Input.SetPointer(Pixel(at));
        World.Input.SetButton(0, true);
        Frames();
    }

    public void MoveTo(Vector2 at)
    {
        World.Input.SetPointer(Pixel(at));
        Frames();
    }

    public void Release()
    {
        World.Input.SetButton(0, false);
        Frames();
    }

    /// <summary>Presses at <paramref name="from"/> and moves there in steps, keeping the finger down.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>A whole drag from <paramref name="from"/> to <paramref name="to"/>, released there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        DragTo(from, to);
        Release();
    }

    /// <summary>An object with a plain widget of the given size (and a collider when <paramref name="touchable"/>).</summary>
    public SceneObject Box(Transform parent, string name, Vector2 at, int width, int height, int depth = 1, bool touchable = true)
    {
        var widget = UiFactory.AddWidget<Widget>(parent, name, width, height, depth, at);
        if (touchable) UiFactory.AddCollider(widget.SceneObject);
        return widget.SceneObject;
    }

    public SceneObject Node(Transform parent, string name, Vector2 at = default)
    {
        var obj = UiFactory.AddChild(parent, name);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        return obj;
    }

    public static Panel AddPanel(SceneObject obj, int depth, int sortingOrder = 0)
    {
        var panel = obj.AddComponent<Panel>();
        panel.Depth = depth;
        panel.SortingOrder = sortingOrder;
        return panel;
    }

    public static Label AddLabel(Transform parent, string name, string text) => UiFactory.AddLabel(parent, name, text, 20, 3);

    /// <summary>Where <paramref name="obj"/> is, in layout units of the root.</summary>
    public Vector2 LayoutOf(SceneObject obj)
    {
        var p = Root.InverseTransformPoint(obj.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A layout point of the root as a pointer position (pixels, origin bottom-left).</summary>
    private Vector2 Pixel(Vector2 layout)
    {
        var k = World.Screen.Height / 750f;
        return new Vector2(layout.X * k + World.Screen.Width * 0.5f, layout.Y * k + World.Screen.Height * 0.5f);
    }

    public void Dispose() => mWorld.Dispose();
}
