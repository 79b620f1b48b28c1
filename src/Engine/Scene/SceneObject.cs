/*
 * Holds a node's components and its two active flags, and passes lifecycle changes on to the
 * World. Adding or removing a behaviour goes through the World, which runs its hooks, while the
 * Transform keeps the parent and child links that searches, activation and destruction follow.
 * Destroy only queues its target and the World carries it out at the end of the frame;
 * DestroyImmediate takes the same teardown path at once. SetActive and reparenting both end in
 * HierarchyChanged, which keeps the cached effective state correct down the tree.
 */
namespace Engine.Scene;

/// <summary>
/// A named node of the scene: a transform, an ordered list of components and an active flag.
/// Created in the current world; main thread only.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> mComponents = new();
    private bool mActiveSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its parent's effective state;
    /// HierarchyChanged keeps it current, so reads need no walk up the tree.
    /// </summary>
    private bool mActiveInHierarchy;

    public SceneObject(string name, Transform? parent = null) : this(World.Current, name, parent) { }

    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // A new object is first a root, because SetParent expects a parentless object to be in the
        // root list and removes it from there. The effective flag is set to true beforehand, so
        // that under an inactive parent HierarchyChanged sees a difference and turns it off.
        world.AddRoot(this);
        mActiveInHierarchy = true;
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => mActiveSelf;

    public bool ActiveInHierarchy => mActiveInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set once by Destroy and never reset; it stops a second queueing and lets
    /// World.IsDestroyPending recognise objects below a doomed ancestor.
    /// </summary>
    internal bool PendingDestroy { get; set; }

    public IReadOnlyList<Component> Components => mComponents;

    /// <summary>A live reference: not null and not destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Finds an active object of the current world by name.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    public void SetActive(bool active)
    {
        // Under an inactive parent only the own flag changes here; the effective state stays false
        // and no hook runs until the parent becomes active.
        if (mActiveSelf == active) return;
        mActiveSelf = active;
        HierarchyChanged();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Scene object '{Name}' is destroyed.");
        component.Attach(this);
        // The component is attached and listed before the World hears of it, because
        // BehaviourAdded may run OnCreate and OnEnable at once, and those hooks can already look
        // up their object and sibling components.
        mComponents.Add(component);
        if (component is Behaviour behaviour) World.BehaviourAdded(behaviour);
        return component;
    }

    /// <summary>
    /// Returns the earliest added match. T may be an interface, since it is only constrained to a
    /// reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in mComponents)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in mComponents)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in mComponents)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list;
    }

    /// <summary>First component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // effectively active.
        if (!includeInactive && !mActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends to one shared list, this object's components before those of its children, so the
    /// result is in depth-first order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !mActiveInHierarchy) return;
        foreach (var c in mComponents)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        obj.World.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        // Components carry no pending flag, so one may be queued twice; the flush skips an entry
        // that is already destroyed.
        if (component is null || component.IsDestroyed) return;
        component.SceneObject.World.QueueDestroy(component);
    }

    /// <summary>Destroys at once; used by scene loading and tests.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.World.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.SceneObject.RemoveComponentNow(component);
    }

    internal void RemoveComponentNow(Component component)
    {
        // OnDisable and OnDestroy run inside BehaviourRemoved, so this comes before the component
        // is marked destroyed and leaves the list.
        if (component is Behaviour behaviour) World.BehaviourRemoved(behaviour);
        component.MarkDestroyed();
        mComponents.Remove(component);
    }

    internal void DestroySelfAndChildren()
    {
        // Each child takes itself out of this transform's child list as it is destroyed, so
        // walking from the last index down keeps the remaining indices valid. Children go before
        // this object's own components, which are torn down in reverse order of adding.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            Transform.GetChild(i).SceneObject.DestroySelfAndChildren();
        for (var i = mComponents.Count - 1; i >= 0; i--)
        {
            var c = mComponents[i];
            if (c is Behaviour behaviour) World.BehaviourRemoved(behaviour);
            c.MarkDestroyed();
        }
        mComponents.Clear();
        IsDestroyed = true;
        mActiveInHierarchy = false;
        Transform.Parent?.DetachChildForDestroy(Transform);
        // Detaching leaves the Parent reference in place, so this holds only for real roots.
        // RemoveRoot also drops the object from the set kept across loads.
        if (Transform.Parent is null) World.RemoveRoot(this);
    }

    /// <summary>Recomputes the effective active state below this object and runs enable/disable hooks.</summary>
    internal void HierarchyChanged()
    {
        var parentActive = Transform.Parent?.SceneObject.mActiveInHierarchy ?? true;
        var now = parentActive && mActiveSelf && !IsDestroyed;
        if (now != mActiveInHierarchy)
        {
            // Stored before the hooks run, because RefreshBehaviour reads ActiveInHierarchy to
            // decide between enabling and disabling.
            mActiveInHierarchy = now;
            // copy: hooks may add or remove components
            foreach (var c in mComponents.ToArray())
            {
                // A hook run earlier in this loop may have destroyed a component that is still in
                // the copy.
                if (c is Behaviour behaviour && !c.IsDestroyed) World.RefreshBehaviour(behaviour);
            }
            // children follow only when this object's effective state changed
            foreach (var child in Transform.Children.ToArray()) child.SceneObject.HierarchyChanged();
        }
    }

    public override string ToString() => Name;
}
