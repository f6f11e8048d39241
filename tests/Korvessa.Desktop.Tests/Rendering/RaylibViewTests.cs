/*
 * Checks that a world point drawn through RaylibView lands on the pixel the engine camera computes
 * for it. Each test places a camera, projects the point once with WorldToScreenPoint or against a
 * known half of the picture, and once with Raylib's GetWorldToScreenEx on the mirrored point and
 * converted camera. The constructor resets the engine and then sets a 540 by 960 screen, which
 * both projections must share.
 */
using Korvessa.Desktop;
using System.Numerics;
using Korvessa.Engine;
using Raylib_cs;
using Camera = Korvessa.Engine.Camera;

namespace Korvessa.Desktop.Tests;

/// <summary>What the renderer draws must land where the engine's camera says, or taps would miss what they hit.</summary>
public sealed class RaylibViewTests : IDisposable
{
    public RaylibViewTests()
    {
        EngineLoop.Reset();
        Screen.SetSize(540, 960);
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// The flag picks the orthographic projection. The first test's camera stands at x = 3, so the
    /// points fall on both sides of its centre line.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0f, 0f, 0f },
        { false, 6f, 0f, 19f },
        { false, -2f, 1.5f, 4f },
        { true, 6f, 0f, 3f },
        { true, 1f, 2f, 10f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_world_point_is_drawn_at_the_engine_cameras_screen_point(bool orthographic, float x, float y, float z)
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.transform.position = new Vector3(3f, 11f, -6.5f);
        cameraObject.transform.LookAt(new Vector3(3f, 0f, 7f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.orthographic = orthographic;
        camera.orthographicSize = 8f;
        var world = new Vector3(x, y, z);

        var expected = camera.WorldToScreenPoint(world);
        var drawn = Raylib.GetWorldToScreenEx(RaylibView.Mirrored(world), RaylibView.From(camera), Screen.width, Screen.height);

        Assert.Equal(expected.X, drawn.X, 1f);
        // The engine counts y up from the bottom, so a drawn y of 200 on the 960 high screen is
        // compared with 760.
        Assert.Equal(expected.Y, Screen.height - drawn.Y, 1f); // Raylib's origin is top-left
    }

    [Fact]
    public void The_right_of_the_world_is_the_right_of_the_picture()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();

        var left = Raylib.GetWorldToScreenEx(RaylibView.Mirrored(new Vector3(-1f, 0f, 0f)), RaylibView.From(camera), 540, 960);
        var right = Raylib.GetWorldToScreenEx(RaylibView.Mirrored(new Vector3(1f, 0f, 0f)), RaylibView.From(camera), 540, 960);

        // Half of the 540 wide picture is 270. A handedness error would swap the two sides.
        Assert.True(left.X < 270f && right.X > 270f, $"left {left}, right {right}");
    }
}
