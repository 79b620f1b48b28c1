using Engine.Assets;
using Engine.Assets.Templates;
using Engine.Scene;
using Shell.Resources;
using Shell.Util;

namespace Shell.Ui;

/// <summary>Copies of the popup templates kept in the common and controls bundles.</summary>
internal static class PopupTemplate
{
    /// <summary>A new copy of <paramref name="template"/>; none (logged) when it is missing or does not instantiate.</summary>
    public static SceneObject? Copy(SceneTemplate? template, string name, Transform? parent = null)
    {
        if (template is null)
        {
            Logger.Log("Popup template '" + name + "' is missing");
            return null;
        }
        try
        {
            return template.Instantiate(AssetManager.ComponentTypes, parent);
        }
        catch (TemplateException e)
        {
            Logger.Log("Popup template '" + name + "' Failed! " + e.Message);
            return null;
        }
    }

    public static SceneObject? Common(string name, Transform? parent = null) => Copy(AssetManager.Instace.LoadAtCommon(name), name, parent);

    public static SceneObject? Controls(string name, Transform? parent = null) => Copy(AssetManager.Instace.LoadAtControls(name), name, parent);

    /// <summary>The behaviour of kind <typeparamref name="T"/> on a fresh copy; a copy without one is destroyed (logged).</summary>
    public static T? Behaviour<T>(SceneObject? copy, string name) where T : Component
    {
        if (copy is null) return null;
        if (copy.GetComponent<T>() is { } found) return found;
        Logger.Log("Popup template '" + name + "' has no " + typeof(T).Name);
        SceneObject.DestroyImmediate(copy);
        return null;
    }

    /// <summary>Sets the depth of the copy's own panel, when it has one.</summary>
    public static void SetDepth(SceneObject copy, int depth)
    {
        if (copy.GetComponent<Widgets.Panel>() is { } panel) panel.Depth = depth;
    }
}
