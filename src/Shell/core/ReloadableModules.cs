using Engine.Scene;
using Shell.Resources;

namespace Shell.Core;

/// <summary>
/// Which shown modules a changed screen bundle can be taken into while the game runs: the city the shell keeps
/// under the scripts' modules, and the current module when the scripts own it. Main thread only.
/// </summary>
public static class ReloadableModules
{
    /// <summary>
    /// The current module when it is the shell's own and closes once its work is done (the update and loading
    /// screens): built again, it would start that work again, so a change waits for it.
    /// </summary>
    public static string? Working() =>
        ModuleManager.LiveCurrent is { } current && !ModuleManager.IsScriptModule(current.Name) && !StaysUnder(current) ? current.Name : null;

    /// <summary>
    /// The shown modules that can be opened again in place, lowest first: the city, then the current module when
    /// the scripts own it. None while the scripts are not running, or when the current module is neither.
    /// </summary>
    public static List<SceneObject> Shown()
    {
        var shown = new List<SceneObject>();
        if (ModuleManager.LuaModuleOpen is null) return shown;
        if (ModuleManager.City is { } city && SceneObject.IsAlive(city)) shown.Add(city);
        if (ModuleManager.LiveCurrent is not { } current || current == ModuleManager.City) return shown;
        if (ModuleManager.IsScriptModule(current.Name) || StaysUnder(current)) shown.Add(current);
        else shown.Clear();
        return shown;
    }

    /// <summary>
    /// The shown modules a change of <paramref name="bundles"/> reaches: those whose template is in a changed bundle;
    /// all of them when a changed bundle holds none of their templates (shared pictures, controls and popups).
    /// </summary>
    public static List<SceneObject> Reached(IReadOnlyList<SceneObject> shown, IReadOnlyCollection<string> bundles)
    {
        var own = shown.Select(m => AssetManager.Instace.GetAssetBundleName(AssetURI.GetModulePath(m.Name))).ToList();
        if (!bundles.All(own.Contains)) return shown.ToList();
        return shown.Where((_, i) => own[i] is { } bundle && bundles.Contains(bundle)).ToList();
    }

    private static bool StaysUnder(SceneObject module) => module.GetComponent<Controller>() is { IsCorss: false };
}
