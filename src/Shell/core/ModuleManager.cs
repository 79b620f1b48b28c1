using Engine.Scene;
using ScriptBinding;
using Shell.Resources;
using Shell.Script;

namespace Shell.Core;

/// <summary>
/// The current module and the rules for switching modules. Script-owned names are handed to the scripts, which show
/// them through <see cref="PanelManager"/>; a controller that does not close on switching (the city) stays
/// underneath. Every field is open to the scripts. Main thread only.
/// </summary>
[ScriptExport(Constructible = true)]
public class ModuleManager
{
    /// <summary>The name that stands for the city view itself: showing it loads nothing.</summary>
    public const string MainName = "Main";

    [ScriptMember]
    public static SceneObject? City;
    [ScriptMember]
    public static SceneObject? CityTop;
    [ScriptMember]
    public static SceneObject? CityBottom;
    [ScriptMember]
    public static SceneObject? CityHangUp;

    /// <summary>The current module instance; a destroyed one counts as none.</summary>
    [ScriptMember]
    public static SceneObject? Current;

    /// <summary>The module layer, parent of every module shown by <see cref="Show(string, bool)"/>.</summary>
    [ScriptMember]
    public static Transform? Parent;

    /// <summary>Script-owned module names, from the scripts' "ModuleName" table.</summary>
    [ScriptMember]
    public static Dictionary<string, string>? LuaModule;

    /// <summary>The scripts' "Game"."ModuleOpen", called with a module name.</summary>
    [ScriptMember]
    public static Action<string>? LuaModuleOpen;

    /// <summary>The scripts' "Game"."ModuleClose", called with a module name.</summary>
    [ScriptMember]
    public static Action<string>? LuaModuleClose;

    /// <summary>The live current module, or none.</summary>
    public static SceneObject? LiveCurrent => SceneObject.IsAlive(Current) ? Current : null;

    /// <summary>
    /// Switches to module <paramref name="name"/>. A script-owned name asked for by the shell (<paramref name="isLua"/>
    /// false) only goes to "Game"."ModuleOpen". Showing the current module again does nothing.
    /// </summary>
    [ScriptMember]
    public static void Show(string name, bool isLua)
    {
        if (!isLua && LuaModuleOpen is not null && IsScriptModule(name))
        {
            LuaModuleOpen(name);
            return;
        }
        if (string.IsNullOrEmpty(name) || LiveCurrent?.Name == name) return;
        if (LiveCurrent is { } current)
        {
            if (LuaModuleClose is not null && IsScriptModule(current.Name)) LuaModuleClose(current.Name);
            else if (current.GetComponent<Controller>() is not { IsCorss: false })
            {
                Hide(current, false);
                Current = null;
            }
        }
        if (name != MainName && AssetManager.Instace.LoadModule(name) is { } instance)
        {
            Current = instance;
            PopupManager.AddPopup(Current, true, false, Parent);
        }
        AssetManager.Instace.UnloadUnsed();
    }

    /// <summary>
    /// Loads module <paramref name="name"/> as an extra layer under <paramref name="parent"/> without touching
    /// <see cref="Current"/>, hiding the city first when asked; the instance, or none.
    /// </summary>
    [ScriptMember]
    public static SceneObject? Show(string name, Transform? parent, bool hideCity)
    {
        if (hideCity && SceneObject.IsAlive(City)) City!.SetActive(false);
        var instance = AssetManager.Instace.LoadModule(name);
        if (instance is not null) PopupManager.AddPopup(instance, true, false, parent);
        AssetManager.Instace.UnloadUnsed();
        return instance;
    }

    /// <summary>Closes <paramref name="module"/>, telling the scripts when it is their current module. <paramref name="showCity"/> has no effect.</summary>
    [ScriptMember]
    public static void Hide(SceneObject? module, bool showCity)
    {
        var alive = SceneObject.IsAlive(module);
        if (alive) CloseScriptCurrent(module!);
        if (module == Current) Current = null;
        if (!alive) return;
        // a copy named like the scripts' current module is told again: only then can this check succeed
        CloseScriptCurrent(module!);
        SceneObject.Destroy(module);
    }

    [ScriptMember]
    public static void Hide() => Hide(Current, false);

    /// <summary>
    /// Builds shell-owned module <paramref name="module"/> again from its template (read anew once its bundle was
    /// closed), in the same place among its siblings and as active as it was, and hands the new instance to the
    /// scripts ("Game"."ModuleRebuilt") to dress from the models as when it was first shown; the old one goes at the
    /// end of the frame. None, with the old one left as it was, when the template does not load or the scripts do not
    /// take the new instance.
    /// </summary>
    public static SceneObject? Rebuild(SceneObject module)
    {
        if (!SceneObject.IsAlive(module) || AssetManager.Instace.LoadModule(module.Name) is not { } fresh) return null;
        var place = module.Transform;
        PopupManager.AddPopup(fresh, true, false, place.Parent);
        fresh.Transform.SetSiblingIndex(place.GetSiblingIndex());
        fresh.SetActive(module.ActiveSelf);
        var (wasCurrent, wasCity) = (module == Current, module == City);
        if (wasCurrent) Current = fresh;
        if (wasCity) City = fresh;
        var taken = false;
        try
        {
            taken = GameScripts.ModuleRebuilt(fresh);
        }
        finally
        {
            // a script error while dressing surfaces to the caller with the old instance back in place
            if (!taken)
            {
                if (wasCurrent) Current = module;
                if (wasCity) City = module;
                SceneObject.Destroy(fresh);
            }
        }
        if (!taken) return null;
        SceneObject.Destroy(module);
        AssetManager.Instace.UnloadUnsed();
        return fresh;
    }

    private static void CloseScriptCurrent(SceneObject module)
    {
        if (LuaModuleClose is not null && LiveCurrent is { } current && IsScriptModule(current.Name) && module.Name == current.Name)
            LuaModuleClose(current.Name);
    }

    /// <summary>True for a name in the scripts' module list.</summary>
    public static bool IsScriptModule(string name) => LuaModule is not null && LuaModule.ContainsKey(name);
}
