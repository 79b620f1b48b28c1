using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Shell.Util;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// A tab button of a toggle group, copied from a template of the controls bundle: a normal and a selected sprite
/// ("SpriteNormal", "SpriteSelect") and the caption in both looks ("LabelNormal", "LabelSelect"). <see cref="UIScriptBehaviour.Data"/>
/// is the caption. A disabled tab shows its normal sprite in the selected place too. Main thread only.
/// </summary>
public abstract class ToggleTabBase : UIScriptBehaviour
{
    public Label? mLblNormal;
    public Label? mLblSelect;
    public Sprite? mSprNormal;
    public Sprite? mSprSelect;

    private int mLabelWidth;
    private bool mIsEnable = true;

    /// <summary>The tab's width; the captions are 10 narrower.</summary>
    public int labelWidth
    {
        get => mLabelWidth;
        set => mLabelWidth = value;
    }

    public bool isEnable
    {
        get => mIsEnable;
        set
        {
            mIsEnable = value;
            Skin();
        }
    }

    protected abstract string NormalSprite { get; }

    protected abstract string SelectSprite { get; }

    protected override void OnStart()
    {
        FindParts();
        if (mLblNormal is not null) mLblNormal.Text = "";
        if (mLblSelect is not null) mLblSelect.Text = "";
        Skin();
        base.OnStart();
    }

    public override void CommitData()
    {
        if (mData is null) return;
        var caption = Convert.ToString(mData, CultureInfo.InvariantCulture) ?? "";
        var width = mLabelWidth - 10;
        if (mLblNormal is not null)
        {
            mLblNormal.Width = width;
            width = mLblNormal.Width;
            mLblNormal.Text = caption;
        }
        if (mLblSelect is not null)
        {
            mLblSelect.Width = width;
            mLblSelect.Text = caption;
        }
    }

    /// <summary>
    /// A tab copied from <paramref name="template"/> under <paramref name="tran"/> at its origin with scale one, in
    /// toggle group <paramref name="group"/>, <paramref name="width"/> wide, showing <paramref name="data"/>; none
    /// (logged) when the template is missing or lacks the toggle or the tab. Its sprites are not sized yet.
    /// </summary>
    protected static (Toggle Toggle, T Tab)? Copy<T>(string template, Transform tran, string? data, int group, int width, int height)
        where T : ToggleTabBase
    {
        var copy = PopupTemplate.Controls(template, tran);
        if (copy is null) return null;
        var toggle = copy.GetComponent<Toggle>();
        var tab = copy.GetComponent<T>();
        if (toggle is null || tab is null)
        {
            Logger.Log("Tab template '" + template + "' has no Toggle or no " + typeof(T).Name);
            SceneObject.DestroyImmediate(copy);
            return null;
        }
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        toggle.Group = group;
        // the touch area follows the tab's size
        if (copy.GetComponent<BoxCollider>() is { } collider) collider.Size = new Vector3(width, height, 0f);
        tab.mLabelWidth = width;
        tab.Data = data;
        tab.FindParts();
        return (toggle, tab);
    }

    protected void SizeSprites(int width, int normalHeight, int selectHeight)
    {
        if (mSprNormal is not null) (mSprNormal.Width, mSprNormal.Height) = (width, normalHeight);
        if (mSprSelect is not null) (mSprSelect.Width, mSprSelect.Height) = (width, selectHeight);
    }

    protected void SetFontSize(int size)
    {
        if (mLblNormal is not null) mLblNormal.FontSize = size;
        if (mLblSelect is not null) mLblSelect.FontSize = size;
    }

    /// <summary>Puts the hidden "Flag" marker on the tab's toggle at (x, y).</summary>
    protected static void AddFlag(Toggle toggle, int x, int y) => NumberFlag.Attach(toggle.Transform, "Flag", new Vector3(x, y, 0f));

    private void FindParts()
    {
        mLblNormal ??= ScreenNodes.Find<Label>(SceneObject, "LabelNormal");
        mLblSelect ??= ScreenNodes.Find<Label>(SceneObject, "LabelSelect");
        mSprNormal ??= ScreenNodes.Find<Sprite>(SceneObject, "SpriteNormal");
        mSprSelect ??= ScreenNodes.Find<Sprite>(SceneObject, "SpriteSelect");
    }

    private void Skin()
    {
        if (mSprNormal is not null) mSprNormal.SpriteName = NormalSprite;
        if (mSprSelect is not null) mSprSelect.SpriteName = mIsEnable ? SelectSprite : NormalSprite;
    }
}
