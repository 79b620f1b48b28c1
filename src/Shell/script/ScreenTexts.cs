using Engine.Scene;
using ScriptBinding;
using Widgets;

namespace Shell.Script;

/// <summary>
/// Puts a screen into the player's language: the scripts carry the translations and name each text by its
/// source wording, which this replaces on every label and field placeholder under a shown screen. Main thread only.
/// </summary>
[ScriptExport]
public static class ScreenTexts
{
    /// <summary>Gives every label whose text is <paramref name="source"/>, and every field placeholder that is, <paramref name="target"/>; how many changed.</summary>
    [ScriptMember]
    public static int Replace(SceneObject root, string source, string target)
    {
        var changed = 0;
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.Text != source) continue;
            label.Text = target;
            changed++;
        }
        foreach (var field in root.GetComponentsInChildren<TextInput>(includeInactive: true))
        {
            if (field.DefaultText != source) continue;
            // a placeholder already on show is a label, changed above
            field.DefaultText = target;
            changed++;
        }
        return changed;
    }
}
