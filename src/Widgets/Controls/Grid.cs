using System.Globalization;
using System.Numerics;
using Engine.Scene;

namespace Widgets;

/// <summary>
/// Places its object's children in cells of <see cref="CellWidth"/> × <see cref="CellHeight"/>, in rows or columns,
/// first cell at the origin, rows going down; the <see cref="Pivot"/> shifts the whole block (centre: centred on
/// the origin). Repositions once at start and whenever asked.
/// </summary>
public class Grid : Behaviour
{
    private bool mReposition;

    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;
    public float CellWidth { get; set; } = 200f;
    public float CellHeight { get; set; } = 200f;

    /// <summary>Cells per row (or column); 0 puts everything on one line.</summary>
    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;
    public GridSorting Sorting { get; set; }
    public Pivot Pivot { get; set; } = Pivot.TopLeft;
    public Comparison<Transform>? CustomSort { get; set; }
    public Action? OnReposition { get; set; }

    /// <summary>Setting true repositions in this frame's late hook.</summary>
    public bool RepositionNow
    {
        get => mReposition;
        set { mReposition = value; if (value) Enabled = true; }
    }

    /// <summary>The children that take cells, in cell order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        foreach (var child in Transform.Children)
        {
            if (!HideInactive || child.SceneObject.ActiveInHierarchy) list.Add(child);
        }
        Comparison<Transform>? sort = Sorting switch
        {
            GridSorting.Alphabetic => (a, b) => string.Compare(a.SceneObject.Name, b.SceneObject.Name, CultureInfo.CurrentCulture, CompareOptions.None),
            GridSorting.Horizontal => (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X),
            GridSorting.Vertical => (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y),
            GridSorting.Custom => CustomSort,
            _ => null,
        };
        if (sort is not null)
        {
            // a stable sort keeps equal children in scene order
            var ordered = list.Select((t, i) => (t, i)).ToList();
            ordered.Sort((x, y) => sort(x.t, y.t) is var c and not 0 ? c : x.i.CompareTo(y.i));
            list = ordered.Select(p => p.t).ToList();
        }
        return list;
    }

    public void Reposition()
    {
        mReposition = false;
        var children = GetChildList();
        var cells = new List<(int X, int Y)>(children.Count);
        int maxX = 0, maxY = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var line = MaxPerLine > 0 ? i / MaxPerLine : 0;
            var along = MaxPerLine > 0 ? i % MaxPerLine : i;
            var cell = Arrangement == GridArrangement.Horizontal ? (along, line) : (line, along);
            cells.Add(cell);
            maxX = Math.Max(maxX, cell.Item1);
            maxY = Math.Max(maxY, cell.Item2);
        }
        var po = PivotMath.Offset(Pivot);
        var shift = new Vector2(-maxX * CellWidth * po.X, maxY * CellHeight * (1f - po.Y));
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var z = t.LocalPosition.Z;
            t.LocalPosition = new Vector3(cells[i].X * CellWidth + shift.X, -cells[i].Y * CellHeight + shift.Y, z);
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { } scroll) { scroll.InvalidateBounds(); break; }
        }
        OnReposition?.Invoke();
    }

    protected override void OnStart() => Reposition();

    protected override void OnLateFrame()
    {
        if (mReposition) Reposition();
    }
}
