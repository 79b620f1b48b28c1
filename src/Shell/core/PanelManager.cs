using System.Collections;
using Engine.Routines;
using Engine.Scene;
using ScriptBinding;
using Shell.Resources;
using Shell.Util;

namespace Shell.Core;

/// <summary>
/// The scripts' way to show modules and popups: each show runs as a routine that waits until the end of the frame
/// and then hands the shown object to the script callback. Registered under "PanelManager" on the application
/// object. Main thread only.
/// </summary>
[ScriptExport]
public sealed class PanelManager : Behaviour
{
    /// <summary>
    /// Puts the script-side listener component on a shown object; the script layer sets this. None leaves objects
    /// without one.
    /// </summary>
    public static Action<SceneObject>? ListenerAttacher { get; set; }

    /// <summary>The module layer (<see cref="ModuleManager.Parent"/>).</summary>
    [ScriptMember(ScriptAccess.ReadOnly)]
    public Transform? UIModule => ModuleManager.Parent;

    /// <summary>The transform of the first UI root, or none.</summary>
    [ScriptMember(ScriptAccess.ReadOnly)]
    public Transform? Root => PopupManager.FirstUiRoot();

    /// <summary>Shows script-owned module <paramref name="name"/>; at the end of the frame, when it is still current, calls <paramref name="func"/> with it.</summary>
    [ScriptMember]
    public void LuaShow(string name, Action<SceneObject>? func) => StartRoutine(LuaShowRoutine(name, func));

    /// <summary>Shows the template at <paramref name="path"/> as a modal popup; at the end of the frame calls <paramref name="func"/> with it.</summary>
    [ScriptMember]
    public void LuaShowPopup(string path, Action<SceneObject>? func, bool isOverlay = false, Transform? parent = null) =>
        StartRoutine(LuaShowPopupRoutine(path, func, parent));

    /// <summary>Destroys the current module when it is named <paramref name="name"/>.</summary>
    [ScriptMember]
    public void Close(string name)
    {
        if (ModuleManager.LiveCurrent is { } current && current.Name == name) SceneObject.Destroy(current);
    }

    private static IEnumerator LuaShowRoutine(string name, Action<SceneObject>? func)
    {
        ModuleManager.Show(name, true);
        var shown = ModuleManager.LiveCurrent;
        yield return WaitEndOfFrame.Instance;
        if (shown is null || ModuleManager.LiveCurrent?.Name != name) yield break;
        Hand(shown, func);
    }

    private static IEnumerator LuaShowPopupRoutine(string path, Action<SceneObject>? func, Transform? parent)
    {
        var template = AssetManager.Instace.LoadAsset(path);
        SceneObject? instance = null;
        if (template is null) Logger.Log("LuaShowPopup: no template at '" + path + "'");
        else
        {
            try
            {
                instance = template.Instantiate(AssetManager.ComponentTypes);
            }
            catch (Engine.Assets.Templates.TemplateException e)
            {
                Logger.Log("LuaShowPopup: '" + path + "' Failed! " + e.Message);
            }
        }
        if (instance is null) yield break;
        var chosen = ModuleManager.LiveCurrent is { } current ? parent ?? current.Transform : null;
        PopupManager.AddPopup(instance, true, false, chosen);
        yield return WaitEndOfFrame.Instance;
        if (!SceneObject.IsAlive(instance)) yield break;
        Hand(instance, func);
    }

    private static void Hand(SceneObject shown, Action<SceneObject>? func)
    {
        ListenerAttacher?.Invoke(shown);
        func?.Invoke(shown);
    }
}
