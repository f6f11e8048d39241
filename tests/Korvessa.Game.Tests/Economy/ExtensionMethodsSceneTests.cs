/*
 * Checks extension methods for hierarchies, ground-plane vectors, matrices, frame-rate-limited
 * movement and UI rectangles. Most cases call the extension directly and compare with values
 * worked out by hand. The rate limiters depend on the length of the current frame, so they go
 * through DuringFrame, which runs them inside the Update of a Probe while the loop makes one step
 * of known length. EngineLoop is static and is reset before and after each test.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class ExtensionMethodsSceneTests : IDisposable
{
    public ExtensionMethodsSceneTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Nodes are untagged unless a test asks otherwise, so a tag search can match only those given
    /// a tag explicitly.
    /// </summary>
    private static SceneObject Node(string name, Transform? parent = null, string tag = SceneObject.Untagged) =>
        new(name, parent) { tag = tag };

    [Fact]
    public void Tag_and_layer_reach_every_descendant()
    {
        var root = Node("root");
        var child = Node("child", root.transform);
        var grandChild = Node("grand", child.transform);
        root.SetTagRecursively("Enemy");
        root.SetLayerRecursively(7);
        Assert.All(new[] { root, child, grandChild }, o => Assert.Equal(("Enemy", 7), (o.tag, o.layer)));
    }

    [Fact]
    public void Tagged_transforms_are_found_depth_first_parent_before_children()
    {
        var root = Node("root", tag: "T");
        var a = Node("a", root.transform);
        var a1 = Node("a1", a.transform, "T");
        var a2 = Node("a2", a1.transform, "T");
        var b = Node("b", root.transform, "T");
        // The search includes its starting transform, so root finds itself. Starting from the
        // untagged a, the nearer a1 wins over its child a2.
        Assert.Same(root.transform, root.transform.GetTransformWithTagRecursively("T"));
        Assert.Same(a1.transform, a.transform.GetTransformWithTagRecursively("T"));
        Assert.Null(a.transform.GetTransformWithTagRecursively("Other"));
        // The order is part of the contract: the whole branch under a comes before its sibling b.
        // A level-by-level walk would give root, b, a1, a2.
        Assert.Equal(["root", "a1", "a2", "b"], root.transform.GetTransformsWithTagRecursively("T").Select(t => t.name));
        Assert.Equal(["a", "b"], new Component[] { a.transform, b.transform }.ToSceneObjectList().Select(o => o.name));
    }

    [Fact]
    public void Ground_plane_vector_conversions_are_inverse()
    {
        var v = new Vector2(3, -2);
        // The 2D x becomes world Z and the 2D y becomes world X, with height 0, so (3, -2) gives
        // (-2, 0, 3). Going back discards the height, as (1, 9, 5) to (5, 1) shows, so a 3D vector
        // survives a round trip only when its Y is 0.
        Assert.Equal(new Vector3(-2, 0, 3), ExtensionMethods.Vector2ToVector3(v));
        Assert.Equal(v, ExtensionMethods.Vector3ToVector2(ExtensionMethods.Vector2ToVector3(v)));
        Assert.Equal(new Vector2(5, 1), ExtensionMethods.Vector3ToVector2(new Vector3(1, 9, 5)));
    }

    [Fact]
    public void Matrix_parts_come_back_out()
    {
        var rotation = Quaternion.Euler(10, 70, -20);
        // System.Numerics multiplies row vectors, so this order scales first, then rotates, then
        // translates. Another order would scale or rotate the translation, and it would no longer
        // read back as (5, 6, 7).
        var matrix = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5, 6, 7);
        Assert.Equal(new Vector3(5, 6, 7), ExtensionMethods.ExtractPosition(matrix));
        // The three scales differ so that swapped axes would show up.
        var scale = ExtensionMethods.ExtractScale(matrix);
        Assert.Equal(2, scale.X, 4);
        Assert.Equal(3, scale.Y, 4);
        Assert.Equal(4, scale.Z, 4);
        Assert.True(Quaternion.Angle(rotation, ExtensionMethods.ExtractRotation(matrix)) < 0.1f);
    }

    [Fact]
    public void Ground_rotation_matrix_turns_x_towards_z()
    {
        // A positive angle takes +X to +Z, the opposite sense to Matrix4x4.CreateRotationY, which
        // takes +X to -Z for the same angle.
        var turned = Vector3.Transform(Vector3.UnitX, ExtensionMethods.CreateRotMatrixXZPlane(MathF.PI / 2));
        Assert.True(Vector3.Distance(Vector3.UnitZ, turned) < 1e-5f);
    }

    [Fact]
    public void Rotation_angle_is_zero_instead_of_not_a_number()
    {
        // The direction lies halfway between Z and X: 45 degrees from the Z axis, with a sideways
        // part of √0.5, about 0.7071.
        var data = ExtensionMethods.GetRotationAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.Normalize(new Vector3(1, 0, 1)));
        Assert.Equal(MathF.PI / 4, data.Angle, 4);
        Assert.Equal(MathF.Sqrt(0.5f), data.Side, 4);
        // A vector of length 2 gives a dot product of 2, for which an arccosine is not a number;
        // the angle must come back as 0. The next check does the same for Side with a NaN input.
        Assert.Equal(0, ExtensionMethods.GetRotationAngle(Vector3.UnitZ, new Vector3(0, 0, 2)).Angle);
        Assert.Equal(0, ExtensionMethods.GetRotationAngle(Vector3.UnitZ, Vector3.UnitX, new Vector3(float.NaN, 0, 0)).Side);
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Runs inside Update, so the measured call sees the length of the frame being stepped.
        /// </summary>
        public Func<object>? Measure;
        public object? Result;

        protected override void Update() => Result = Measure?.Invoke();
    }

    /// <summary>
    /// Measure is set before the step, because that single step is what fills Result. Each call
    /// makes its own probe, so an earlier measurement cannot overwrite a later one. Results are
    /// boxed, hence the cast where a test computes further with one.
    /// </summary>
    private static object DuringFrame(Func<object> measure, float frameSeconds = 0.1f)
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Measure = measure;
        EngineLoop.Step(frameSeconds);
        return probe.Result!;
    }

    [Fact]
    public void Rate_limiters_move_at_most_their_speed_times_the_frame()
    {
        // Speed 10 over a 0.1 second frame allows a move of 1. A target 0.5 away lies within that
        // and is reached exactly, without overshoot.
        Assert.Equal(1f, DuringFrame(() => ExtensionMethods.RemoveJitters(0f, 5f, 10f)));
        Assert.Equal(0.5f, DuringFrame(() => ExtensionMethods.RemoveJitters(0f, 0.5f, 10f)));
        Assert.Equal(-1f, DuringFrame(() => ExtensionMethods.RemoveJitters(0f, -5f, 10f)));
        // The short way from 355 to 20 is 25 degrees upwards through 360, and the limit is 10, so
        // the result is 365. It is not wrapped back into 0 to 360.
        Assert.Equal(365f, DuringFrame(() => ExtensionMethods.RemoveJittersAngles(355f, 20f, 100f)));
        // The limit applies to the length of the move, not to each axis: (3, 4) has length 5 and
        // is cut to length 1 in the same direction.
        Assert.Equal(new Vector2(0.6f, 0.8f), DuringFrame(() => ExtensionMethods.RemoveJitters(Vector2.Zero, new Vector2(3, 4), 10f)));
        Assert.Equal(new Vector2(0.3f, 0.4f), DuringFrame(() => ExtensionMethods.RemoveJitters(Vector2.Zero, new Vector2(0.3f, 0.4f), 10f)));

        // For rotations the speed is in degrees per second: 100 allows 10 of the 90 degrees,
        // leaving 80. The 5 degree target below is within reach and is returned exactly.
        var turned = (Quaternion)DuringFrame(() => ExtensionMethods.RemoveJitters(Quaternion.Identity, Quaternion.Euler(0, 90, 0), 100f));
        Assert.Equal(10f, Quaternion.Angle(Quaternion.Identity, turned), 2);
        Assert.Equal(80f, Quaternion.Angle(turned, Quaternion.Euler(0, 90, 0)), 2);
        var close = Quaternion.Euler(0, 5, 0);
        Assert.Equal(close, DuringFrame(() => ExtensionMethods.RemoveJitters(Quaternion.Identity, close, 100f)));
    }

    [Fact]
    public void Rectangle_insets_and_pivot_moves()
    {
        var canvas = new SceneObject("canvas").AddComponent<RectTransform>();
        canvas.sizeDelta = new Vector2(400, 300);
        var rt = new SceneObject("panel", canvas).AddComponent<RectTransform>();
        // Stretching the anchors over the whole canvas makes the offsets act as margins from its
        // edges. Right and top appear negated in offsetMax because offsets grow rightwards and
        // upwards.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.SetLeft(10);
        rt.SetRight(20);
        rt.SetTop(30);
        rt.SetBottom(40);
        Assert.Equal(new Vector2(10, 40), rt.offsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.offsetMax);

        Span<Vector3> before = stackalloc Vector3[4];
        Span<Vector3> after = stackalloc Vector3[4];
        rt.GetWorldCorners(before);
        // Changing the pivot alone would shift the rectangle, so the method must also correct the
        // position; all four corners are compared to prove that nothing moved.
        rt.SetPivot(new Vector2(1, 0.25f));
        rt.GetWorldCorners(after);
        Assert.Equal(new Vector2(1, 0.25f), rt.pivot);
        for (var i = 0; i < 4; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-3f, $"corner {i} moved from {before[i]} to {after[i]}");
        // Passes by not throwing: a null rectangle is accepted.
        ExtensionMethods.SetPivot(null, Vector2.Zero);
    }

    [Fact]
    public void Switching_rectangles_puts_centre_over_centre()
    {
        var canvas = new SceneObject("canvas").AddComponent<RectTransform>();
        canvas.sizeDelta = new Vector2(400, 300);
        var from = new SceneObject("from", canvas).AddComponent<RectTransform>();
        from.sizeDelta = new Vector2(50, 50);
        // A corner pivot and a different size on this rectangle make sure that matching pivots or
        // corners instead of centres would fail.
        from.pivot = new Vector2(0, 0);
        from.anchoredPosition = new Vector2(30, -20);
        var to = new SceneObject("to", canvas).AddComponent<RectTransform>();
        to.sizeDelta = new Vector2(10, 20);
        to.anchoredPosition = new Vector2(-100, 80);

        // The method returns the new anchored position for the target; the caller assigns it.
        to.anchoredPosition = from.SwitchToRectTransform(to);
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        from.GetWorldCorners(a);
        to.GetWorldCorners(b);
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the centre whatever the
        // pivot.
        Assert.True(Vector3.Distance((a[0] + a[2]) / 2, (b[0] + b[2]) / 2) < 1e-3f);
    }
}
