/*
 * Checks the frustum used for culling against hand-placed spheres, against the camera's own
 * projection, and against transformed bounds. The first two share one camera looking down at the
 * board; the last needs no camera.
 */
using System.Numerics;
using Korvessa.Engine;
using Camera = Korvessa.Engine.Camera;

namespace Korvessa.Desktop.Tests;

public sealed class FrustumTests : IDisposable
{
    public FrustumTests()
    {
        EngineLoop.Reset();
        // The screen size sets the aspect, 540 / 960 = 0.5625, and with it where the side planes
        // lie.
        Screen.SetSize(540, 960);
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// The target is about 17.2 units away, where the 50 degree view reaches about 4.5 units to
    /// each side of x = 3. The orthographic view, with size 8, also reaches 4.5.
    /// </summary>
    private static Camera LookingDownTheBoard(bool orthographic = false)
    {
        var go = new SceneObject("camera");
        go.transform.position = new Vector3(3f, 10f, -6f);
        go.transform.LookAt(new Vector3(3f, 0f, 8f));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 60f;
        camera.orthographic = orthographic;
        camera.orthographicSize = 8f;
        return camera;
    }

    /// <summary>
    /// The columns are orthographic, x, y, z, radius and kept. At x = 9.5 the centre is about 1.9
    /// units outside the side plane, so radius 3 reaches in and 1.5 does not. The sphere at z = 66
    /// has a depth of about 64.4, past the far plane at 60 by less than its radius of 20.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, bool> Spheres => new()
    {
        // perspective
        { false, 3f, 0f, 8f, 0.5f, true }, // the middle of the view
        { false, 3f, 12f, -10f, 0.5f, false }, // behind the camera
        { false, 3f, 0f, 90f, 1f, false }, // beyond the far plane
        { false, 40f, 0f, 8f, 1f, false }, // far off to the side
        { false, 3f, 0f, 66f, 20f, true }, // beyond the far plane but reaching into the view
        { false, 9.5f, 0f, 8f, 3f, true }, // just past the edge, overlapping it
        { false, 9.5f, 0f, 8f, 1.5f, false }, // just past the edge
        // orthographic
        { true, 3f, 0f, 8f, 0.5f, true },
        { true, 3f, 12f, -10f, 0.5f, false },
        { true, 12f, 0f, 8f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_sphere_is_kept_when_any_part_of_it_may_be_in_view(bool orthographic, float x, float y, float z, float radius, bool kept)
    {
        var camera = LookingDownTheBoard(orthographic);
        Assert.Equal(kept, Frustum.Of(camera).Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_frustum_agrees_with_the_camera_on_what_reaches_the_screen()
    {
        var camera = LookingDownTheBoard();
        var frustum = Frustum.Of(camera);
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            var point = new Vector3(random.NextSingle() * 60f - 27f, random.NextSingle() * 30f - 10f, random.NextSingle() * 80f - 20f);
            var viewport = camera.WorldToViewportPoint(point);
            var onScreen = viewport.Z > camera.nearClipPlane && viewport.Z < camera.farClipPlane && viewport.X is > 0f and < 1f && viewport.Y is > 0f and < 1f;
            // Signed distance to the nearest screen edge, negative outside; rounding could tip
            // points within a thousandth either way.
            var margin = Math.Min(Math.Min(viewport.X, 1f - viewport.X), Math.Min(viewport.Y, 1f - viewport.Y));
            if (Math.Abs(margin) < 1e-3f) continue; // too close to an edge to call
            // Radius 0 turns the sphere into a point, so both sides answer the same question.
            Assert.True(onScreen == frustum.Intersects(point, 0f), $"{point}: on screen {onScreen}");
        }
    }

    [Fact]
    public void A_world_sphere_holds_the_scaled_and_turned_bounds()
    {
        var local = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f));
        // With row vectors this scales, then turns, then moves. The uneven scale means the radius
        // has to allow for the stretched axis.
        var world = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var (centre, radius) = Frustum.WorldSphere(local, world);
        Assert.Equal(Vector3.Transform(local.center, world), centre);
        for (var corner = 0; corner < 8; corner++)
        {
            // Three bits of the counter choose the sides: corner 5 is (0.5, 0, 0.5). The y values
            // run from 0 to 2 because the box is centred at y = 1.
            var p = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? 0f : 2f, (corner & 4) == 0 ? -0.5f : 0.5f);
            Assert.True(Vector3.Distance(Vector3.Transform(p, world), centre) <= radius + 1e-4f);
        }
    }
}
