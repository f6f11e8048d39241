/*
 * Checks ray and overlap queries against small scenes built from box and sphere colliders. Most
 * rays start at the origin and run along +z, so an expected distance is the z of a shape's centre
 * minus its half depth. The tests cover hit order, filtering by layer, distance, activity and
 * trigger state, rays that start inside a shape, planes, and picking through a camera. Layer names
 * and the trigger setting are static engine state that some tests change.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class RaycastTests : EngineTestBase
{
    private const int GroundLayer = 8, UnitLayer = 9;

    /// <summary>
    /// Without a size the box is a unit cube, so its faces lie 0.5 from the centre.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, int layer, Vector3? size = null)
    {
        var go = new SceneObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        return go;
    }

    private static SceneObject Ball(string name, Vector3 position, int layer, float radius = 0.5f)
    {
        var go = new SceneObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go;
    }

    private static readonly Ray _forward = new(Vector3.Zero, Vector3.UnitZ);

    [Fact]
    public void Nearest_hit_first_with_point_normal_and_owner()
    {
        // The shapes are created out of distance order, so a result in creation order would fail
        // the checks below.
        Box("far", new Vector3(0, 0, 10), GroundLayer);
        var near = Ball("near", new Vector3(0, 0, 5), UnitLayer);
        Box("middle", new Vector3(0, 0, 7), UnitLayer);

        Assert.True(Korvessa.Engine.Physics.Raycast(_forward, out var hit));
        Assert.Same(near, hit.sceneObject);
        // The ball's centre is at 5 and its radius is 0.5, so the ray enters at 4.5.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        var all = Korvessa.Engine.Physics.RaycastAll(_forward);
        Assert.Equal(["near", "middle", "far"], all.Select(h => h.sceneObject.name));
        var two = new RaycastHit[2];
        // The array has room for two of the three hits, and the nearest two must be the ones kept.
        Assert.Equal(2, Korvessa.Engine.Physics.RaycastNonAlloc(_forward, two));
        Assert.Equal(["near", "middle"], two.Select(h => h.sceneObject.name));
    }

    [Fact]
    public void Layer_mask_and_max_distance_filter_hits()
    {
        Ball("unit", new Vector3(0, 0, 5), UnitLayer);
        var ground = Box("ground", new Vector3(0, 0, 10), GroundLayer);

        // The mask holds one bit per layer, so layer 8 is 1 << 8 = 256. The nearer unit on layer 9
        // is passed over.
        Assert.True(Korvessa.Engine.Physics.Raycast(_forward, out var hit, 100f, 1 << GroundLayer));
        Assert.Same(ground, hit.sceneObject);
        // The ball's surface starts at 4.5, just beyond the limit of 4.
        Assert.False(Korvessa.Engine.Physics.Raycast(_forward, out _, 4f));
        Assert.False(Korvessa.Engine.Physics.Raycast(_forward, out _, 100f, 1 << 3));

        LayerMask.SetLayerName(GroundLayer, "Ground");
        // An unknown name adds no bit to the mask and raises no error.
        Assert.Equal(1 << GroundLayer, LayerMask.GetMask("Ground", "Nope"));
        Assert.Equal(GroundLayer, LayerMask.NameToLayer("Ground"));

        // This ball is nearer than the unit, but a query without an explicit mask skips its layer.
        Ball("ignored", new Vector3(0, 0, 2), Korvessa.Engine.Physics.IgnoreRaycastLayer);
        Assert.True(Korvessa.Engine.Physics.Raycast(_forward, out hit));
        Assert.Equal("unit", hit.sceneObject.name);
    }

    [Fact]
    public void Rotated_scaled_boxes_and_inactive_or_trigger_colliders()
    {
        var turned = Box("turned", new Vector3(0, 0, 10), 0);
        turned.transform.rotation = Quaternion.Euler(0, 45, 0);
        turned.transform.localScale = new Vector3(2, 2, 2);
        Assert.True(Korvessa.Engine.Physics.Raycast(_forward, out var hit));
        // Scale 2 gives a half width of 1, so the corner turned by 45 degrees reaches sqrt(2) =
        // 1.414 towards the ray and is hit at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3); // a corner of the 2-wide box points at the ray
        turned.SetActive(false);
        Assert.False(Korvessa.Engine.Physics.Raycast(_forward, out _));

        var trigger = Ball("trigger", new Vector3(0, 0, 3), 0);
        trigger.GetComponent<SphereCollider>()!.isTrigger = true;
        Assert.True(Korvessa.Engine.Physics.Raycast(_forward, out _));
        // Triggers count as hits until this static switch is turned off.
        Korvessa.Engine.Physics.queriesHitTriggers = false;
        Assert.False(Korvessa.Engine.Physics.Raycast(_forward, out _));
    }

    [Fact]
    public void Rays_starting_inside_a_shape_do_not_hit_it()
    {
        // The ray does cross both shapes on its way out, but leaving through the far side must not
        // be reported.
        Box("around", Vector3.Zero, 0, new Vector3(4, 4, 4));
        Ball("ball", Vector3.Zero, 0, 3f);
        Assert.False(Korvessa.Engine.Physics.Raycast(_forward, out _));
    }

    [Fact]
    public void Plane_ray_casts()
    {
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        var down = new Ray(new Vector3(1, 10, 2), new Vector3(0, -1, 1));
        // The ray falls 10 while it moves 10 along z, so it meets the ground at (1, 0, 12).
        Assert.True(ground.Raycast(down, out float enter));
        Assert.Equal(new Vector3(1, 0, 12), down.GetPoint(enter), new Tolerance());
        // The sign of enter tells the two misses apart: negative means the plane lies behind the
        // ray, zero means the ray runs parallel to it.
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out enter));
        Assert.True(enter < 0f);
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitX), out enter));
        Assert.Equal(0f, enter);
    }

    [Fact]
    public void Overlap_sphere_finds_shapes_that_reach_in()
    {
        // The box's centre is 2 away but its near face is at 1.5, inside the 1.6 radius, so the
        // test must be against the shape and not its centre.
        Box("close", new Vector3(2, 0, 0), 0);
        Box("away", new Vector3(10, 0, 0), 0);
        Assert.Equal(["close"], Korvessa.Engine.Physics.OverlapSphere(Vector3.Zero, 1.6f).Select(c => c.sceneObject.name));
    }

    [Fact]
    public void Camera_ray_from_a_screen_tap_hits_the_object_drawn_there()
    {
        Screen.SetSize(540, 960);
        var camObject = new SceneObject("cam");
        camObject.transform.position = new Vector3(0, 10, -10);
        camObject.transform.LookAt(Vector3.Zero);
        var cam = camObject.AddComponent<Camera>();
        var target = Ball("target", new Vector3(2, 0, 1), UnitLayer);
        // Projecting the target and casting back through the same pixel checks that both camera
        // conversions agree with the physics query.
        var screen = cam.WorldToScreenPoint(target.transform.position);
        Assert.True(Korvessa.Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit));
        Assert.Same(target, hit.sceneObject);
    }

    private sealed class Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
