/*
 * Supplies the geometry of a grid that fills a row rightward before starting the next one below;
 * CellPosition and CalculateIndex must stay inverses, since recycling rebinds objects by position.
 */
using System.Numerics;
using ScriptBinding;

namespace Shell.Ui;

/// <summary>A virtualised grid of <see cref="columnLimit"/> columns filled row by row, scrolled downward.</summary>
[ScriptExport]
public class UIListLayoutTiled : UIListLayout
{
    [ScriptMember]
    public int cellWidth = 100;
    [ScriptMember]
    public int cellHeight = 100;
    [ScriptMember]
    public int columnLimit = 2;

    private int Width => AtLeastOne(cellWidth);
    private int Height => AtLeastOne(cellHeight);
    private int Columns => AtLeastOne(columnLimit);

    protected override bool ScrollsAlongX => false;
    protected override int CellAlong => Height;
    protected override int Lanes => Columns;
    protected override bool RecyclesOnRefresh => true;

    /// <summary>
    /// Whole rows are made: 2 columns of 100-unit cells in a 450-unit view give 2 × (5 + 2) = 14
    /// objects.
    /// </summary>
    public override int CalculateChindrenCount() => Columns * (CeilDiv(ViewSize.Y, Height) + 2);

    /// <summary>
    /// Rows lie at negative y, hence Abs: (100, -200) gives 1 + 2 × 2 = 5.
    /// </summary>
    public override int CalculateIndex(Vector3 pos) => (int)pos.X / Width + Columns * Math.Abs((int)pos.Y / Height);

    protected override Vector3 CellPosition(int index) => new(Width * (index % Columns), -(index / Columns) * Height, 0f);

    protected override Vector2 ContentSize(Vector3 rendererSize, int count) => new(Columns * (float)Width, Height * (float)CeilDiv(count, Columns));
}
