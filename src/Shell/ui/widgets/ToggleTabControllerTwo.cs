using System.Globalization;
using Engine.Scene;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// The small tab ("ToggleTabSmall" of the controls bundle): sprites "biaoqianlan" and, when selected,
/// "biaoqianlanxuanzhongzhuangtai", which stands 5 taller. Main thread only.
/// </summary>
public sealed class ToggleTabControllerTwo : ToggleTabBase
{
    public const string TemplateName = "ToggleTabSmall";

    private static Toggle? mInstance;

    /// <summary>The toggle of the last small tab created.</summary>
    public static Toggle? Instance => mInstance;

    protected override string NormalSprite => "biaoqianlan";

    protected override string SelectSprite => "biaoqianlanxuanzhongzhuangtai";

    /// <summary>
    /// A small tab named "ToggleTabSmall" + <paramref name="index"/>: normal sprite <paramref name="width"/> × <paramref name="height"/>,
    /// selected sprite width × (height + 5), captions in <paramref name="fontsize"/>, its hidden flag at
    /// (width ÷ 2 − 45, height ÷ 2 − 10); its toggle, or none when the template is unusable.
    /// </summary>
    public static Toggle? Show(Transform tran, string? data, int index, int group, int width, int height, int fontsize)
    {
        if (Copy<ToggleTabControllerTwo>(TemplateName, tran, data, group, width, height) is not var (toggle, tab)) return null;
        toggle.SceneObject.Name = TemplateName + index.ToString(CultureInfo.InvariantCulture);
        mInstance = toggle;
        tab.SizeSprites(width, height, height + 5);
        tab.SetFontSize(fontsize);
        AddFlag(toggle, width / 2 - 45, height / 2 - 10);
        return toggle;
    }
}
