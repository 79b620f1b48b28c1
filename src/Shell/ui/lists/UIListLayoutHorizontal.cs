/*
 * Supplies the geometry of a one-row list: the base class turns indices into cells, and positions
 * back into indices, through these overrides.
 */
using System.Numerics;
using ScriptBinding;

namespace Shell.Ui;

/// <summary>A virtualised list in one row, scrolled rightward, cells <see cref="cellWidth"/> apart.</summary>
[ScriptExport]
public class UIListLayoutHorizontal : UIListLayout
{
    [ScriptMember]
    public int cellWidth = 100;

    private int Width => AtLeastOne(cellWidth);

    protected override bool ScrollsAlongX => true;
    protected override int CellAlong => Width;
    protected override int Lanes => 1;

    /// <summary>
    /// A 450-unit view with 100-unit cells needs ⌈4.5⌉ = 5 objects, and the two spares make 7.
    /// </summary>
    public override int CalculateChindrenCount() => CeilDiv(ViewSize.X, Width) + 2;

    public override int CalculateIndex(Vector3 pos) => (int)pos.X / Width;

    protected override Vector3 CellPosition(int index) => new(index * Width, 0f, 0f);

    protected override Vector2 ContentSize(Vector3 rendererSize, int count) => new(count * (float)Width, Measured(rendererSize.Y));
}
