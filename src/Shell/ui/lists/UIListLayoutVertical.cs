/*
 * Supplies the geometry of a one-column list whose cells run down negative y, which the base class
 * uses to place, recycle and bind objects.
 */
using System.Numerics;
using ScriptBinding;

namespace Shell.Ui;

/// <summary>A virtualised list in one column, scrolled downward, cells <see cref="cellHeight"/> apart.</summary>
[ScriptExport]
public class UIListLayoutVertical : UIListLayout
{
    [ScriptMember]
    public int cellHeight = 100;

    private int Height => AtLeastOne(cellHeight);

    protected override bool ScrollsAlongX => false;
    protected override int CellAlong => Height;
    protected override int Lanes => 1;

    public override int CalculateChindrenCount() => CeilDiv(ViewSize.Y, Height) + 2;

    /// <summary>
    /// The cast truncates before the integer division, and Abs drops the sign: y = -300 with
    /// 100-unit cells gives item 3.
    /// </summary>
    public override int CalculateIndex(Vector3 pos) => Math.Abs((int)pos.Y / Height);

    protected override Vector3 CellPosition(int index) => new(0f, -index * Height, 0f);

    protected override Vector2 ContentSize(Vector3 rendererSize, int count) => new(Measured(rendererSize.X), count * (float)Height);
}
