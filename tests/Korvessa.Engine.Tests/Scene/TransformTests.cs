/*
 * Checks the maths and the hierarchy rules of transforms: rotation conventions, local and world
 * placement, changing parents, and lookups by name, path and component. Expected positions follow
 * one rule: a local point is scaled, then rotated, then moved by its parent. The parents mostly
 * use scale 2 and a 90 degree turn about y, so a wrong order of steps gives a clearly different
 * point. Vectors are compared through Near, because float rounding rules out exact equality.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_rotations_follow_the_left_handed_world()
    {
        // A turn of 90 about y takes forward (z) to right (x), about x takes forward to down, and
        // about z takes right to up.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Quaternion.Euler(0, 0, 90)));
        // z first, then x, then y.
        var combined = Quaternion.Euler(0, 90, 0) * Quaternion.Euler(90, 0, 0) * Quaternion.Euler(0, 0, 90);
        // The rightmost factor of the product acts first: x goes to y by the z turn, y to z by the
        // x turn, and z back to x by the y turn.
        Near(Vector3.Transform(Vector3.UnitX, combined), Vector3.Transform(Vector3.UnitX, Quaternion.Euler(90, 90, 90)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 5f)]
    [InlineData(45f, 200f, 0f)]
    [InlineData(90f, 30f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // Compares the rotations and not the angles, since different triples can describe the same
        // rotation. At x = 90 the y and z turns share an axis, so the original y and z cannot be
        // recovered separately.
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(q.eulerAngles)) < 0.05f, $"{q.eulerAngles}");
    }

    [Fact]
    public void Look_rotation_points_forward_with_up_kept()
    {
        var q = Quaternion.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        // The direction passed in has length √2, so the expected vector is normalised.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Forward and up lie on one line here, so their cross product is zero and gives no
        // sideways axis; the result must still point down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        var parent = new SceneObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // The child's own position maps to its origin, so the sum is just the added offset.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position) + new Vector3(0, 0, 1));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));

        child.position = new Vector3(10, 4, 0);
        // Backwards through the parent: (10, 4, 0) less (10, 0, 0) is (0, 4, 0), the y turn leaves
        // it alone, and halving gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.localPosition);

        parent.position = Vector3.Zero; // children follow a moved parent
        // The stored local position is still (0, 2, 0), and doubling it gives the new world
        // position.
        Near(new Vector3(0, 4, 0), child.position);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_values()
    {
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        // To stay in place, the local values must be recomputed: the position becomes (-1.5, 1,
        // -2), the scale 0.5, and the rotation undoes the parent's turn.
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.position);
        Near(Vector3.One, kept.lossyScale);
        Near(Vector3.UnitZ, kept.forward);

        var local = new SceneObject("local").transform;
        local.position = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), local.localPosition);
        // The local (1, 0, 0) is kept, so the object moves in the world: doubled to (2, 0, 0),
        // turned to (0, 0, -2), then moved by (5, 0, 0).
        Near(new Vector3(5, 0, -2), local.position);

        Assert.Equal([kept, local], parent.Cast<Transform>());
        // Hanging a parent under its own child would close a loop, so it must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(kept));

        // Without a parent the object becomes a root of its scene, and by default it keeps its
        // world placement.
        kept.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.position);
        Assert.Contains(kept.sceneObject, kept.sceneObject.scene.GetRootObjects());
    }

    [Fact]
    public void Finds_by_name_and_path_in_loaded_scenes()
    {
        var level = new SceneObject("Level");
        var board = new SceneObject("Board", level.transform);
        var slot = new SceneObject("Slot", board.transform);
        // A second "Slot" under another root, so a path has to tell the two apart.
        var otherSlot = new SceneObject("Slot", new SceneObject("Elsewhere").transform);

        Assert.Same(board, SceneObject.Find("Board"));
        Assert.Same(slot, SceneObject.Find("Level/Board/Slot"));
        // Without a leading slash a path may begin at an object below the root. With one it must
        // begin at a root, which is why "/Board/Slot" finds nothing.
        Assert.Same(slot, SceneObject.Find("Board/Slot"));
        Assert.Same(otherSlot, SceneObject.Find("/Elsewhere/Slot"));
        Assert.Null(SceneObject.Find("/Board/Slot"));
        // The path starts below the transform that is asked, so "Level" is not part of it.
        Assert.Same(slot.transform, level.transform.Find("Board/Slot"));
        Assert.Null(level.transform.Find("Board/Nope"));

        board.SetActive(false);
        // The slot's own flag is still on; its inactive parent is enough to hide it from the
        // global search.
        Assert.Null(SceneObject.Find("Level/Board/Slot"));
        Assert.Same(slot.transform, level.transform.Find("Board/Slot")); // transform.Find sees inactive children
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void Component_queries_respect_order_and_activity()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.transform);
        var b = new SceneObject("b", root.transform);
        var ma = a.AddComponent<Marker>();
        var mb = b.AddComponent<Marker>();

        Assert.Same(ma, root.GetComponentInChildren<Marker>());
        Assert.Equal([ma, mb], root.GetComponentsInChildren<Marker>());
        // The text form matches the class's short name, without its namespace or the enclosing
        // test class.
        Assert.Same(ma, a.GetComponent("Marker"));
        Assert.Same(root.transform, a.GetComponentInParent<Transform>()?.root);

        a.SetActive(false);
        // The first match in child order is now inactive, so the search passes on to b.
        Assert.Same(mb, root.GetComponentInChildren<Marker>());
        // Inactive matches come back in their usual place, not at the end.
        Assert.Equal([ma, mb], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Equal([mb], EngineObject.FindObjectsOfType<Marker>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
    }
}
