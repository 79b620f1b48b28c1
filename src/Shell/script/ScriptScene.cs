using Engine.Assets;
using Engine.Scene;
using ScriptBinding;
using Shell.Resources;

namespace Shell.Script;

/// <summary>
/// Scene operations that the exported classes cannot offer directly (their C# forms are generic or take types):
/// components by type name, as templates name them, and template copies. Main thread only.
/// </summary>
[ScriptExport]
public static class ScriptScene
{
    /// <summary>Adds a component of the type named <paramref name="typeName"/> (short or full name); none for an unknown name.</summary>
    [ScriptMember]
    public static Component? AddComponent(SceneObject go, string typeName) =>
        AssetManager.ComponentTypes.Resolve(typeName) is { } type ? go.AddComponent(type) : null;

    /// <summary>The first component of the type named <paramref name="typeName"/>, or none.</summary>
    [ScriptMember]
    public static Component? GetComponent(SceneObject go, string typeName) =>
        AssetManager.ComponentTypes.Resolve(typeName) is { } type ? go.GetComponent(type) : null;

    /// <summary>The named component, added when the object has none.</summary>
    [ScriptMember]
    public static Component? RequireComponent(SceneObject go, string typeName) => GetComponent(go, typeName) ?? AddComponent(go, typeName);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> (the scene's top level when none).</summary>
    [ScriptMember]
    public static SceneObject Instantiate(SceneTemplate template, Transform? parent) => template.Instantiate(AssetManager.ComponentTypes, parent);
}
