using Shell.Script;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Put on a label of a screen template: at start the label takes the scripts' translation of text
/// <see cref="index"/> of <see cref="module"/>; without a translation it keeps its own text. Main thread only.
/// </summary>
public sealed class UILanguageSelector : Engine.Scene.Behaviour
{
    public const string METHOD_NAME = GameScripts.LanguageManager;

    public string module = "";
    public int index;
    private Label? mLabel;

    protected override void OnStart()
    {
        mLabel = SceneObject.GetComponent<Label>();
        if (mLabel is null || module.Length == 0) return;
        if (GameScripts.GetLanguageById(module, index) is { } text) mLabel.Text = text;
    }
}
