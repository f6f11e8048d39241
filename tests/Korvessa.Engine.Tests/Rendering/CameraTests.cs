/*
 * Checks the conversions between world, screen and ray, the choice of the main camera, and the
 * static pre-render event. Screen points count pixels from the bottom left and carry the depth in
 * z, which is what lets a point be turned back into world space. Screen size or a target texture
 * together with the viewport rect sets the pixel space, so a test fixes it before converting.
 * Event handlers are static and outlive a camera, so the tests that add them remove them in a
 * finally block.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class CameraTests : EngineTestBase
{
    /// <summary>
    /// Tags the object as the main camera, so a camera made here can be found through Camera.main.
    /// </summary>
    private static Camera NewCamera(bool orthographic, Vector3 position, Vector3 euler)
    {
        var go = new SceneObject("cam") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Screen_origin_is_bottom_left_with_y_up()
    {
        Screen.SetSize(540, 960);
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(cam, Camera.main);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        // A point on the axis lands in the middle of 540 x 960, and its z of 10 is the distance in
        // front of the camera.
        Near(new Vector3(270, 480, 10), centre);
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(upRight.X > 270 && upRight.Y > 480); // world up is screen up

        var corner = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.True(corner.direction.X < 0 && corner.direction.Y < 0 && corner.direction.Z > 0);
        // The top edge of a 60 degree view is 30 degrees above the axis.
        var top = cam.ScreenPointToRay(new Vector2(270, 960));
        // The ray's angle is measured against the view axis, so half of the vertical field of view
        // is expected, whatever the aspect ratio.
        Assert.Equal(30f, Vector3.Angle(Vector3.UnitZ, top.direction), 2);
    }

    /// <summary>
    /// Covers perspective and orthographic views, with tilted, rolled and straight-down cameras.
    /// World points must lie in front of their camera for the ray check to hold.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, new Vector3(0, 12, -8), new Vector3(50, 0, 0), new Vector3(3, 0, 6) },
        { false, new Vector3(5, 3, -2), new Vector3(10, -30, 5), new Vector3(-4, 1, 9) },
        { true, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(2, 0, -3) },
        { true, new Vector3(1, 2, -10), new Vector3(0, 20, 0), new Vector3(2, 4, 1) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_round_trips(bool orthographic, Vector3 position, Vector3 euler, Vector3 world)
    {
        Screen.SetSize(540, 960);
        var cam = NewCamera(orthographic, position, euler);
        var screen = cam.WorldToScreenPoint(world);
        // The z from WorldToScreenPoint must be passed back unchanged, because the pixel alone
        // fixes only a line and not a point.
        Near(world, cam.ScreenToWorldPoint(screen));

        // The ray through that pixel passes through the point.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.origin;
        // Projects the point onto the ray. This gives the closest point on it because the
        // direction has unit length.
        var closest = ray.GetPoint(Vector3.Dot(toPoint, ray.direction));
        Near(world, closest);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        Screen.SetSize(500, 1000);
        var cam = NewCamera(true, Vector3.Zero, Vector3.Zero);
        // A size of 5 shows 10 units over 1000 pixels, so 100 pixels per unit: y = 5 reaches the
        // top edge at 1000, and x = 2.5 the right edge at 250 + 250 = 500.
        cam.orthographicSize = 5f;
        Near(new Vector3(250, 1000, 1), cam.WorldToScreenPoint(new Vector3(0, 5, 1)));
        Near(new Vector3(500, 500, 1), cam.WorldToScreenPoint(new Vector3(2.5f, 0, 1)));
    }

    [Fact]
    public void A_render_texture_target_and_viewport_rect_set_the_pixel_space()
    {
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero);
        cam.targetTexture = new RenderTexture(256, 128);
        // The right half of 256 x 128 is 128 pixels wide and 128 high, so the aspect is 1 and the
        // centre falls at 128 + 64 = 192 across and 64 up.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(128, cam.pixelWidth);
        Assert.Equal(1f, cam.aspect);
        Near(new Vector3(192, 64, 4), cam.WorldToScreenPoint(new Vector3(0, 0, 4)));
        // Version lets a holder of the texture notice that its size has changed.
        int before = cam.targetTexture.Version;
        cam.targetTexture.Resize(512, 256);
        Assert.NotEqual(before, cam.targetTexture.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.targetTexture.Resize(0, 1));
    }

    [Fact]
    public void Main_camera_is_the_enabled_tagged_one()
    {
        var untagged = new SceneObject("plain").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = NewCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.main);
        // Disabling removes the camera from both lookups: Camera.main finds no tagged one, and
        // allCameras keeps just the untagged one.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([untagged], Camera.allCameras);
    }

    [Fact]
    public void A_pre_render_handler_that_throws_is_logged_and_the_handlers_after_it_still_run()
    {
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero);
        var seen = new List<string>();
        // The handlers are kept in variables because removal needs the same delegates that were
        // added.
        Action<Camera> first = _ => seen.Add("first");
        Action<Camera> broken = _ => throw new InvalidOperationException("broken handler");
        Action<Camera> last = c => seen.Add(c == cam ? "last" : "other");
        Camera.onPreRender += first;
        Camera.onPreRender += broken;
        Camera.onPreRender += last;
        try
        {
            using var log = Log.Capture();
            cam.NotifyPreRender();
            // The second notice proves that a handler that threw stays subscribed: it is logged
            // again, and the handler after it runs again.
            cam.NotifyPreRender();

            Assert.Equal(["first", "last", "first", "last"], seen);
            Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("broken handler", StringComparison.Ordinal)));
        }
        finally
        {
            Camera.onPreRender -= first;
            Camera.onPreRender -= broken;
            Camera.onPreRender -= last;
        }
    }

    [Fact]
    public void The_pre_render_notice_allocates_nothing_and_follows_subscriptions()
    {
        var cam = NewCamera(false, Vector3.Zero, Vector3.Zero);
        var calls = 0;
        Action<Camera> first = _ => calls++;
        Action<Camera> second = _ => calls += 10;
        Camera.onPreRender += first;
        Camera.onPreRender += second;
        try
        {
            // A first notice outside the measurement absorbs one-time allocations, so the loop
            // below measures the steady state.
            cam.NotifyPreRender();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++) cam.NotifyPreRender();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // 101 notices so far at 1 + 10 each make 1111. After first is removed, one more adds
            // 10.
            Assert.Equal(1111, calls);

            Camera.onPreRender -= first;
            cam.NotifyPreRender();
            Assert.Equal(1121, calls);
        }
        finally
        {
            // On the normal path first has already been removed, so this second removal has to be
            // harmless.
            Camera.onPreRender -= first;
            Camera.onPreRender -= second;
        }
    }
}
