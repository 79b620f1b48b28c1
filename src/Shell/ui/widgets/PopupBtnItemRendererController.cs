using System.Collections;
using System.Numerics;
using Engine.Scene;
using ScriptBinding;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// One button of an item's pop-up menu. <see cref="UIScriptBehaviour.Data"/> is a string-keyed map (a dictionary or
/// a script table) whose "type" is a <see cref="PopupBtnType"/> name choosing the caption; a "Replace" button shows
/// its marker while "change" is true. A click plays the button sound and raises <see cref="UIItemRenderer.eventHandler"/> with "ClickPopupBtn"
/// and the data. Main thread only.
/// </summary>
public sealed class PopupBtnItemRendererController : UIItemRenderer
{
    public const string CLICK = "ClickPopupBtn";

    public Label? mLblBtn;
    public Button? mBtn;
    public SceneObject? mFlag;

    protected override void OnStart()
    {
        mLblBtn = ScreenNodes.Find<Label>(SceneObject, "Label");
        mBtn = ScreenNodes.Find<Button>(SceneObject, "Button");
        if (mBtn is not null) mBtn.Clicked += _ => OnClick();
        var face = mBtn?.SceneObject.GetComponent<Sprite>();
        int width = face?.Width ?? 0, height = face?.Height ?? 0;
        mFlag = NumberFlag.Attach(Transform, NumberFlag.TemplateName, new Vector3(width / 2 - 6, height - 10, 0f));
        base.OnStart();
    }

    public override void CommitData()
    {
        if (Field(mData, "type") is not string type || Caption(type) is not { } caption) return;
        if (mLblBtn is not null) mLblBtn.Text = caption;
        if (type == PopupBtnType.Replace && HasField(mData, "change")) mFlag?.SetActive(Field(mData, "change") is true);
    }

    /// <summary>Reports the click with this button's data.</summary>
    public void OnClick()
    {
        AudioManager.PlayButtonSound();
        eventHandler?.Invoke(CLICK, mData);
    }

    /// <summary>The caption of a button type; none for a type this menu does not know.</summary>
    public static string? Caption(string type) => type switch
    {
        PopupBtnType.Back => "返回",
        PopupBtnType.Confirm => "确定",
        PopupBtnType.DropSearch => "查看掉落",
        PopupBtnType.Forge => "精炼",
        PopupBtnType.Refine => "精炼",
        PopupBtnType.Relive => "进阶",
        PopupBtnType.Replace => "更换",
        PopupBtnType.Strengthen => "强化",
        PopupBtnType.Setdown => "卸下",
        _ => null,
    };

    private static bool HasField(object? data, string key) => data switch
    {
        IDictionary map => map.Contains(key),
        LuaTable table => table[key] is not null,
        _ => false,
    };

    private static object? Field(object? data, string key) => data switch
    {
        IDictionary map => map.Contains(key) ? map[key] : null,
        LuaTable table => table[key],
        _ => null,
    };
}
