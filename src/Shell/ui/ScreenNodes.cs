using Engine.Scene;

namespace Shell.Ui;

/// <summary>Finds the parts of a screen by their paths below its root; a missing part is none.</summary>
internal static class ScreenNodes
{
    public static SceneObject? Find(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject;

    public static T? Find<T>(SceneObject root, string path) where T : Component => Find(root, path)?.GetComponent<T>();
}
