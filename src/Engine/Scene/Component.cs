namespace Engine.Scene;

/// <summary>
/// A piece of state or behaviour attached to one scene object. Plain components have no hooks;
/// derive from <see cref="Behaviour"/> for the life-cycle hooks.
/// </summary>
public abstract class Component
{
    private SceneObject? mOwner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => mOwner ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>True once the component or its scene object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the component exists and has not been destroyed; mirrors a live engine reference.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal void Attach(SceneObject owner) => mOwner = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{mOwner?.Name ?? "?"} ({GetType().Name})";
}
