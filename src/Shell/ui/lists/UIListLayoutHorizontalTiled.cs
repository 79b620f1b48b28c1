/*
 * Supplies the geometry of a grid that fills a column downward before starting the next;
 * CellPosition and CalculateIndex must stay inverses, since recycling rebinds objects by position.
 */
using System.Numerics;
using ScriptBinding;

namespace Shell.Ui;

/// <summary>A virtualised grid of <see cref="rowLimit"/> rows filled column by column, scrolled rightward.</summary>
[ScriptExport]
public class UIListLayoutHorizontalTiled : UIListLayout
{
    [ScriptMember]
    public int cellWidth = 100;
    [ScriptMember]
    public int cellHeight = 100;
    [ScriptMember]
    public int rowLimit = 2;

    private int Width => AtLeastOne(cellWidth);
    private int Height => AtLeastOne(cellHeight);
    private int Rows => AtLeastOne(rowLimit);

    protected override bool ScrollsAlongX => true;
    protected override int CellAlong => Width;
    protected override int Lanes => Rows;
    protected override bool RecyclesOnRefresh => true;

    public override int CalculateChindrenCount() => Rows * (CeilDiv(ViewSize.X, Width) + 2);

    /// <summary>
    /// With 2 rows and 100 × 100 cells, item 5 sits at (200, -100) and reads back as 1 + 2 × 2 = 5.
    /// </summary>
    public override int CalculateIndex(Vector3 pos) => Math.Abs((int)pos.Y / Height) + Rows * ((int)pos.X / Width);

    protected override Vector3 CellPosition(int index) => new(index / Rows * Width, -Height * (index % Rows), 0f);

    /// <summary>
    /// A partly filled last column counts whole: 5 items in 2 rows span 3 columns.
    /// </summary>
    protected override Vector2 ContentSize(Vector3 rendererSize, int count) => new(Width * (float)CeilDiv(count, Rows), Height * (float)Rows);
}
