using Shell.Ui;
using Widgets;

namespace ListBench;

/// <summary>A list row as screens have them: a framed sprite and a label showing the item's text; counts how often it is made and bound.</summary>
public sealed class BenchRow : UIItemRenderer
{
    public static Atlas? Skin;
    public static int Made;
    public static int Commits;

    public Sprite? frame;
    public Label? label;

    protected override void OnCreate()
    {
        Made++;
        if (frame is not null) frame.Atlas = Skin;
    }

    public override void CommitData()
    {
        Commits++;
        if (label is not null) label.Text = mData as string ?? "";
    }
}
