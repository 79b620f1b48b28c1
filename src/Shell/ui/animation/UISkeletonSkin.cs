using Engine.Scene;
using Shell.Util;
using Widgets.Skeletal;

namespace Shell.Ui;

/// <summary>
/// Gives the skeleton widget on its object the bundle skeleton at <see cref="SkeletonPath"/> when the object is
/// created: templates cannot name assets, this names the skeleton a screen's figure is drawn from. A missing widget
/// or skeleton is logged and leaves the figure empty. Main thread only.
/// </summary>
public sealed class UISkeletonSkin : Behaviour
{
    /// <summary>Bundle path of the skeleton data, such as "Spine/sp_hero/10001/10001_SkeletonData.asset".</summary>
    public string SkeletonPath { get; set; } = "";

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<SkeletonAnimation>() is not { } figure)
        {
            Logger.Log("UISkeletonSkin on '" + SceneObject.Name + "' has no skeleton widget to dress");
            return;
        }
        if (SpineAssets.FromBundles(SkeletonPath) is not { } data) return;
        figure.SkeletonDataAsset = data;
        figure.Initialize(true);
    }
}
