/*
 * Keeps the local pose as the stored truth and derives world values from it through the chain of
 * parents. Each pose setter ends in Invalidate, which marks the whole subtree dirty, and the next
 * read of LocalToWorld rebuilds the matrices it needs. SetParent moves a transform between the
 * World's root list and a parent's child list, then has the SceneObject recompute its active
 * state. A transform is in exactly one of those lists while it is alive.
 */
using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of its children.
/// World matrices are cached and recomputed only after a change above or at this transform.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> mChildren = new();
    private Vector3 mLocalPosition;
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mLocalScale = Vector3.One;
    private Matrix4x4 mLocalToWorld = Matrix4x4.Identity;
    private bool mWorldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => mChildren.Count;

    /// <summary>
    /// This is a view of the live list, so a loop that may reparent or destroy children must walk a
    /// copy, as HierarchyChanged does.
    /// </summary>
    public IReadOnlyList<Transform> Children => mChildren;

    /// <summary>Increases whenever this transform or one above it moves, so dependants can tell cheaply.</summary>
    public int ChangeStamp { get; private set; }

    public Transform Root => Parent is null ? this : Parent.Root;

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set { mLocalPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => mLocalRotation;
        set { mLocalRotation = value; Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set { mLocalScale = value; Invalidate(); }
    }

    /// <summary>Rotation about the z axis in degrees, the only rotation a 2D screen needs.</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = mLocalRotation;
            // The result lies between -180 and 180: setting 90 reads back as about 90, but setting
            // 270 reads back as about -90.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        // Replaces the whole rotation, so any tilt about x or y is lost.
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (mWorldDirty)
            {
                var local = Matrix4x4.CreateScale(mLocalScale) * Matrix4x4.CreateFromQuaternion(mLocalRotation)
                            * Matrix4x4.CreateTranslation(mLocalPosition);
                // Vectors are rows here, so the leftmost matrix applies first: scale, rotation,
                // translation, then the parent. A child at x = 1 under an unrotated parent at x =
                // 10 with scale 2 lands at 1 * 2 + 10 = 12.
                mLocalToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                mWorldDirty = false;
            }
            return mLocalToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix without an inverse, such as one with a zero scale,
    /// gives the identity, and InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? mLocalRotation : Quaternion.Concatenate(mLocalRotation, Parent.Rotation);
        // Concatenate applies its first argument first, so the getter turns by the local rotation
        // and then the parent's; the setter undoes the parent's turn to recover the local one.
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>
    /// A plain per-axis product up the chain that takes no account of rotations between the levels.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? mLocalScale : mLocalScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Transform GetChild(int index) => mChildren[index];

    public int GetSiblingIndex() => Parent?.mChildren.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent.mChildren;
        list.Remove(this);
        // The index counts positions after the removal: moving A to 1 in A, B, C gives B, A, C.
        // The clamp is what lets SetAsLastSibling pass int.MaxValue.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.ChildrenChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names separated by "/"; a missing step gives none.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty steps are skipped, so "a//b" finds the same as "a/b". At each level only the
            // first child with the name is followed, whether active or not.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.mChildren)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform itself, so it counts as its own child; SetParent
        // relies on that to refuse a transform as its own parent.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (none for a root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");

        // Must be read before the parent changes, since a later rebuild would use the new parent.
        var world = keepWorldPose ? LocalToWorld : Matrix4x4.Identity;
        var oldParent = Parent;
        if (oldParent is null) SceneObject.World.RemoveRoot(SceneObject);
        else { oldParent.mChildren.Remove(this); oldParent.ChildrenChanged(); }

        Parent = parent;
        if (parent is null) SceneObject.World.AddRoot(SceneObject);
        else { parent.mChildren.Add(this); parent.ChildrenChanged(); }

        // ApplyWorldPose writes the fields directly, so Invalidate has to follow it.
        // HierarchyChanged comes last, so enable and disable hooks see the final parent and pose.
        if (keepWorldPose) ApplyWorldPose(world);
        Invalidate();
        SceneObject.HierarchyChanged();
    }

    private void ApplyWorldPose(Matrix4x4 world)
    {
        // Solves local * parent = world for local: with an unrotated, unscaled parent at x = 10, a
        // world x of 12 becomes a local x of 2.
        var local = Parent is null ? world : world * Parent.WorldToLocal;
        if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation))
        {
            mLocalScale = scale;
            mLocalRotation = rotation;
            mLocalPosition = translation;
        }
        else
        {
            // When the matrix cannot be split into scale, rotation and translation, only the
            // position is taken over and the previous local scale and rotation stay.
            mLocalPosition = local.Translation;
        }
    }

    /// <summary>Raised after the list of children changed (added, removed or reordered).</summary>
    public event Action<Transform>? ChildrenChangedEvent;

    private void ChildrenChanged() => ChildrenChangedEvent?.Invoke(this);

    private void Invalidate()
    {
        mWorldDirty = true;
        ChangeStamp++;
        // Visits all descendants even if already dirty, because their ChangeStamp must rise with
        // each move above them.
        foreach (var child in mChildren) child.Invalidate();
    }

    /// <summary>
    /// Raises no ChildrenChangedEvent and leaves the child's Parent set, which
    /// DestroySelfAndChildren checks right afterwards.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => mChildren.Remove(child);
}
