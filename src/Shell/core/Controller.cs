using Engine.Scene;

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
}
