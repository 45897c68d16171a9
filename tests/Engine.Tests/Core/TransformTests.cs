/*
 * Checks the transform hierarchy: how local values combine into world values, how cached results
 * follow changes to ancestors, and how parents are set and objects looked up. Most numeric cases
 * start from Pair, a child at (1,0) under a parent that is moved, turned and scaled, so a wrong
 * order of operations gives a visibly different point.
 */
using System.Numerics;

namespace MakiKitchen.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because rotation through sine and cosine rarely
    /// gives exact floats.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    static (World w, Transform parent, Transform child) Pair()
    {
        var w = new Rig(rethrow: true).World;
        var parent = w.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(2, 0, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = w.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        return (w, parent, child);
    }

    [Fact]
    public void World_values_compose_scale_then_rotation_then_translation_up_the_chain()
    {
        var (_, parent, child) = Pair();
        // The child's (1,0) is scaled to (2,0), turned 90 degrees to (0,2) and moved by (2,0) to
        // (2,2).
        Near(new Vector3(2, 2, 0), child.Position);
        Assert.Equal(90f, child.Rotation);
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
        // The inverse runs backwards: (2,1) less (2,0) is (0,1), turned back it is (1,0), and
        // divided by 2 it is (0.5,0).
        Near(new Vector3(0.5f, 0, 0), parent.InverseTransformPoint(new Vector3(2, 1, 0)));

        child.Position = new Vector3(0, 0, 0);
        // Setting a world position solves for the local one: (-2,0) from the parent turns back to
        // (0,2) and halves to (0,1).
        Near(new Vector3(0, 1, 0), child.LocalPosition);
        child.Rotation = 30;
        // World 30 less the parent's 90 leaves -60.
        Assert.Equal(-60f, child.LocalRotation, 4);
    }

    [Fact]
    public void Cached_world_matrices_follow_changes_to_any_ancestor()
    {
        var (w, parent, child) = Pair();
        var grandchild = w.CreateObject("grandchild", child).Transform;
        // This read comes before the changes on purpose: it fills the cache, so a later stale
        // value would be caught.
        Near(new Vector3(2, 2, 0), grandchild.Position);

        parent.LocalPosition = new Vector3(-3, 1, 0);
        Near(new Vector3(-3, 3, 0), grandchild.Position);
        parent.LocalRotation = 0;
        // Without the rotation the child's offset is (2,0), and (-3,1) plus that gives (-1,1).
        Near(new Vector3(-1, 1, 0), grandchild.Position);
        child.LocalScale = new Vector3(5, 5, 5);
        grandchild.LocalPosition = new Vector3(1, 0, 0);
        // The scales 2 and 5 multiply to 10, so local (1,0) lands 10 to the right of the child at
        // (-1,1).
        Near(new Vector3(9, 1, 0), grandchild.Position);
        Near(new Vector3(1, 0, 0), grandchild.InverseTransformPoint(new Vector3(19, 1, 0))); // in its own space, scale 10
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_values_or_local_values_as_asked(bool keepWorld)
    {
        var (w, parent, _) = Pair();
        var t = w.CreateObject("moved").Transform;
        t.LocalPosition = new Vector3(4, 1, 0);
        t.LocalRotation = 10;
        t.LocalScale = new Vector3(3, 3, 3);

        t.SetParent(parent, keepWorld);

        Assert.Same(parent, t.Parent);
        Assert.Contains(t, parent.Children);
        if (keepWorld)
        {
            // The local values had to change for this, since the parent is moved, turned and
            // scaled.
            Near(new Vector3(4, 1, 0), t.Position);
            Assert.Equal(10f, t.Rotation, 4);
            Near(new Vector3(3, 3, 3), t.LossyScale);
        }
        else
        {
            Near(new Vector3(4, 1, 0), t.LocalPosition);
            Near(new Vector3(0, 8, 0), t.Position); // (4,1) scaled by 2, turned 90 degrees, moved by (2,0)
        }

        t.SetParent(null, keepWorld);
        Assert.Null(t.Parent);
        Assert.DoesNotContain(t, parent.Children);
    }

    [Fact]
    public void Cycles_are_refused_with_a_log_line()
    {
        var rig = new Rig();
        var a = rig.World.CreateObject("a").Transform;
        var b = rig.World.CreateObject("b", a).Transform;
        a.SetParent(b);
        a.SetParent(a);
        // Both calls leave the hierarchy as it was: a stays a root and b stays under it. Each
        // refusal logs one error.
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.Equal(2, rig.Errors);
    }

    [Fact]
    public void Find_walks_names_and_paths_and_Path_names_the_chain()
    {
        var w = new Rig().World;
        var root = w.CreateObject("Root").Transform;
        var panel = w.CreateObject("Panel", root).Transform;
        var button = w.CreateObject("Next_Btn", panel).Transform;
        button.GameObject.SetActive(false);

        Assert.Same(panel, root.Find("Panel"));
        Assert.Same(button, root.Find("Panel/Next_Btn"));
        // A bare name matches direct children only; a deeper object needs its path.
        Assert.Null(root.Find("Next_Btn"));
        Assert.Null(root.Find("Panel/Nope"));
        Assert.Equal("Root/Panel/Next_Btn", button.Path);
        Assert.Same(panel.GameObject, w.Find("Root/Panel"));
        // The world lookup skips inactive objects, whereas Transform.Find returned this same
        // button above.
        Assert.Null(w.Find("Root/Panel/Next_Btn")); // inactive
    }
}
