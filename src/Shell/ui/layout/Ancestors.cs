using Engine.Scene;

namespace Shell.Ui;

/// <summary>Looks up the chain of parents, as the layout companions find each other.</summary>
internal static class Ancestors
{
    /// <summary>The first live component of type <typeparamref name="T"/> on <paramref name="from"/> or above it, enabled or not.</summary>
    public static T? Find<T>(Transform from) where T : class
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }
}
