using System.Globalization;
using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>The large tab ("ToggleTab" of the controls bundle): sprites "botton6" and, when selected, "botton5". Main thread only.</summary>
public sealed class ToggleTabController : ToggleTabBase
{
    public const string TemplateName = "ToggleTab";

    private static Toggle? mInstance;

    /// <summary>The toggle of the last tab created.</summary>
    public static Toggle? Instance => mInstance;

    protected override string NormalSprite => "botton6";

    protected override string SelectSprite => "botton5";

    /// <summary>
    /// A tab named "ToggleTab" + <paramref name="index"/>, both sprites <paramref name="width"/> × <paramref name="height"/>,
    /// its hidden flag at (width ÷ 2 − 15, height ÷ 2 − 15); its toggle, or none when the template is unusable.
    /// </summary>
    public static Toggle? Show(Transform tran, string? data, int index, int group, int width, int height)
    {
        if (Copy<ToggleTabController>(TemplateName, tran, data, group, width, height) is not var (toggle, tab)) return null;
        toggle.SceneObject.Name = TemplateName + index.ToString(CultureInfo.InvariantCulture);
        mInstance = toggle;
        tab.SizeSprites(width, height, height);
        AddFlag(toggle, width / 2 - 15, height / 2 - 15);
        return toggle;
    }

    /// <summary>
    /// A tab keeping the name of its copy, both sprites <paramref name="width"/> × <paramref name="height"/>, captions in
    /// <paramref name="fontsize"/>, its hidden flag at (width ÷ 2 − 30, height ÷ 2 − 10); its toggle, or none.
    /// </summary>
    public static Toggle? Show2(Transform tran, string? data, int group, int width, int height, int fontsize)
    {
        if (Copy<ToggleTabController>(TemplateName, tran, data, group, width, height) is not var (toggle, tab)) return null;
        mInstance = toggle;
        tab.SizeSprites(width, height, height);
        tab.SetFontSize(fontsize);
        AddFlag(toggle, width / 2 - 30, height / 2 - 10);
        return toggle;
    }
}
