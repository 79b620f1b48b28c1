using Shell.Account;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// One game server of the login screen's server list: its name, its state flag picture ("flag_" + flag) and the
/// selected look. A click raises <see cref="UIItemRenderer.eventHandler"/> with "Selected" and the channel; the login
/// model then marks the choice and the list redraws the items whose mark changed. Main thread only.
/// </summary>
public sealed class UIChannelItemRenderer : UIItemRenderer
{
    public const string SELECTED = "Selected";

    public Engine.Scene.SceneObject? normal;
    public Engine.Scene.SceneObject? select;
    public Label? label;
    public Sprite? sprite;

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Button>() is { } button) button.Clicked += _ => OnClick();
        base.OnStart();
    }

    public override void CommitData()
    {
        if (mData is not ChannelValue channel) return;
        if (label is not null) label.Text = channel.name;
        normal?.SetActive(!channel.isSelected);
        select?.SetActive(channel.isSelected);
        if (sprite is null) return;
        sprite.SpriteName = "flag_" + channel.flag;
        sprite.MakePixelPerfect();
    }

    /// <summary>Reports the click with this item's channel.</summary>
    public void OnClick() => eventHandler?.Invoke(SELECTED, mData);
}
