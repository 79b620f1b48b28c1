/*
 * Covers the parent and child links between scene objects: lookup by path and by name, conversion
 * between local and world space, sibling order and destruction. Each test builds a small tree in
 * its own world by passing a parent transform to the constructor. Most results show at once, but
 * destruction needs a frame to run before it can be checked.
 */
using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

public class HierarchyTests
{
    [Fact]
    public void Find_by_child_path_and_missing_child_gives_none()
    {
        using var t = new TestWorld();
        var root = new SceneObject(t.World, "Download");
        var bar = new SceneObject(t.World, "ProgressBar", root.Transform);
        var inner = new SceneObject(t.World, "Bar", bar.Transform);

        Assert.Same(inner.Transform, root.Transform.Find("ProgressBar/Bar"));
        Assert.Null(root.Transform.Find("ProgressBar/Missing"));
        Assert.Null(root.Transform.Find("Nope/Bar"));
        Assert.Same(inner, t.World.Find("Bar"));
        bar.SetActive(false);
        Assert.Null(t.World.Find("Bar")); // only active objects are found by name
        // A path search from a transform still finds objects under an inactive parent, unlike the
        // world's search by name above.
        Assert.Same(inner.Transform, root.Transform.Find("ProgressBar/Bar"));
    }

    [Fact]
    public void Local_and_world_conversion_through_a_scaled_rotated_parent()
    {
        using var t = new TestWorld();
        var parent = new SceneObject(t.World, "p");
        parent.Transform.LocalPosition = new Vector3(100, 50, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.LocalAngleZ = 90;
        var child = new SceneObject(t.World, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);

        // The parent scales (10, 0, 0) to (20, 0, 0), turns it by 90° to (0, 20, 0) and adds its
        // own position (100, 50, 0), giving (100, 70, 0).
        AssertNear(new Vector3(100, 70, 0), child.Transform.Position);
        AssertNear(new Vector3(10, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.SetParent(null); // keeps its world pose
        AssertNear(new Vector3(100, 70, 0), child.Transform.Position);
        // With no parent left to scale it, the child must take over the factor of 2 itself to look
        // the same.
        AssertNear(new Vector3(2, 2, 1), child.Transform.LocalScale);
    }

    [Fact]
    public void Children_keep_their_order_and_reorder()
    {
        using var t = new TestWorld();
        var root = new SceneObject(t.World, "r");
        var a = new SceneObject(t.World, "a", root.Transform);
        var b = new SceneObject(t.World, "b", root.Transform);
        var c = new SceneObject(t.World, "c", root.Transform);
        c.Transform.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(x => x.SceneObject.Name));
        Assert.Equal(2, b.Transform.GetSiblingIndex());
        // The root cannot go under its own child, as that would make a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        using var t = new TestWorld();
        var root = new SceneObject(t.World, "r");
        var child = new SceneObject(t.World, "c", root.Transform);
        var r = child.AddComponent<Recorder>();
        SceneObject.Destroy(root);
        t.Frames(1);
        Assert.True(child.IsDestroyed);
        // The child's behaviour must get its destroy hook too, not just be marked as destroyed
        // with its parent.
        Assert.Contains("destroy", r.Journal);
        Assert.DoesNotContain(root, t.World.Roots);
    }

    /// <summary>
    /// Compares by distance, since turning by 90° in floats leaves tiny remainders that would fail
    /// an exact match.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
