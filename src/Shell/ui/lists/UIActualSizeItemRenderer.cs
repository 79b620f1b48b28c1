namespace Shell.Ui;

/// <summary>An item renderer that states its own size in layout units, preset in its template, for the render layout box.</summary>
public class UIActualSizeItemRenderer : UIItemRenderer
{
    private int mActualWidth;
    private int mActualHeight;

    public int ActualWidth { get => mActualWidth; set => mActualWidth = value; }
    public int ActualHeight { get => mActualHeight; set => mActualHeight = value; }
}
