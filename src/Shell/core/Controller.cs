using Engine.Assets.Templates;
using Engine.Scene;
using Shell.Resources;
using Shell.Util;

namespace Shell.Core;

/// <summary>
/// Base behaviour of the module controllers. <see cref="IsCorss"/> tells module switching whether this module
/// closes when another is shown (true) or stays open underneath (false).
/// </summary>
public class Controller : Behaviour
{
    protected bool mIsCorss = true;

    public bool IsCorss => mIsCorss;

    /// <summary>Replaces itself by a substitute type when the registry names one; the registry names none.</summary>
    protected override void OnCreate()
    {
        var substitute = ScriptManager.GetType(GetType());
        if (substitute is null || substitute == GetType()) return;
        SceneObject.AddComponent(substitute);
        SceneObject.Destroy(this);
    }

    protected static Component? AddComponent(SceneObject go, string script) => ScriptManager.AddComponent(go, script);

    /// <summary>A new scene object from the template <paramref name="name"/> of this controller's own module.</summary>
    protected SceneObject? Load(string name) => LoadAtModule(name, SceneObject.Name);

    /// <summary>
    /// A new scene object from the template <paramref name="name"/> of <paramref name="module"/>; none when the
    /// template is missing or does not instantiate (logged).
    /// </summary>
    protected static SceneObject? LoadAtModule(string name, string module)
    {
        var template = AssetManager.Instace.LoadAtModule(name, module);
        if (template is null) return null;
        try
        {
            return template.Instantiate(AssetManager.ComponentTypes);
        }
        catch (TemplateException e)
        {
            Logger.Log("Load '" + name + "' of module '" + module + "' Failed! " + e.Message);
            return null;
        }
    }
}
