using Engine.Scene;

namespace Shell.Util;

public sealed partial class Util
{
    /// <summary>The scene object at path <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static SceneObject? Child(SceneObject? go, string subnode) => go is null ? null : Child(go.Transform, subnode);

    public static SceneObject? Child(Transform? go, string subnode) => go?.Find(subnode)?.SceneObject;

    /// <summary>The scene object at path <paramref name="subnode"/> under <paramref name="go"/>'s parent, or none.</summary>
    public static SceneObject? Peer(SceneObject? go, string subnode) => go is null ? null : Peer(go.Transform, subnode);

    public static SceneObject? Peer(Transform? go, string subnode) => go?.Parent?.Find(subnode)?.SceneObject;

    /// <summary>Destroys every child of <paramref name="go"/> at the end of the frame, last child first.</summary>
    public static void ClearChild(Transform? go)
    {
        if (go is null) return;
        for (var i = go.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(go.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Adds a component of the class <paramref name="assembly"/>.<paramref name="classname"/> from the loaded code
    /// module <paramref name="assembly"/>; none when the module or class is missing or is no component.
    /// </summary>
    public static Component? AddComponent(SceneObject go, string assembly, string classname)
    {
        var module = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == assembly);
        var type = module?.GetType(assembly + "." + classname);
        if (type is null || type.IsAbstract || !typeof(Component).IsAssignableFrom(type))
        {
            Logger.Log("AddComponent: no component class " + assembly + "." + classname);
            return null;
        }
        return go.AddComponent(type);
    }

    /// <summary>Destroys every <typeparamref name="T"/> on <paramref name="go"/>, then adds a new one; none for no object.</summary>
    public static T? Add<T>(SceneObject? go) where T : Component, new()
    {
        if (go is null) return null;
        foreach (var old in go.GetComponents<T>()) SceneObject.Destroy(old);
        return go.AddComponent<T>();
    }

    /// <summary>The <typeparamref name="T"/> on the object at path <paramref name="subnode"/> under <paramref name="go"/>, or none.</summary>
    public static T? Get<T>(SceneObject? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    public static T? Get<T>(Transform? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    public static T? Get<T>(Component? go, string subnode) where T : class =>
        go is null ? null : Child(go.Transform, subnode)?.GetComponent<T>();
}
