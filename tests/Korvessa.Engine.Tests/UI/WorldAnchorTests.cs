/*
 * Tests that WorldAnchor keeps a UI widget over a point in the 3D world. The constructor sets up a
 * camera and an anchored 40 by 40 marker; a test then moves the point or camera, steps a frame so
 * the anchor updates, and reads the marker's position, its CanvasGroup and what a raycast hits.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public class WorldAnchorTests : UiScene
{
    private readonly Camera _camera;
    private readonly WorldAnchor _anchor;
    private readonly Image _marker;

    public WorldAnchorTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>(); // at the origin looking along +z
        _marker = AddImage("Marker", Canvas.transform, new(40, 40));
        _marker.sceneObject.AddComponent<Button>();
        _anchor = _marker.sceneObject.AddComponent<WorldAnchor>();
        _anchor.worldCamera = _camera;
    }

    /// <summary>
    /// On the overlay canvas at 1:1 scale, a transform's position is already in screen pixels.
    /// </summary>
    private Vector2 MarkerScreen() => new(_marker.transform.position.X, _marker.transform.position.Y);

    [Fact]
    public void A_widget_follows_its_world_point_in_front_of_the_camera_every_late_update()
    {
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(0, 0, 10);
        _anchor.target = target.transform;
        // With a target set, worldPosition acts as an offset from it: (0, 0, 10) plus (0, 1, 0)
        // gives the point (0, 1, 10) expected below.
        _anchor.worldPosition = new Vector3(0, 1, 0);

        EngineLoop.StepFrames(1);
        var expected = _camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.Equal(new Vector2(expected.X, expected.Y), MarkerScreen());
        Assert.Equal(270f, MarkerScreen().X, 3);
        Assert.True(MarkerScreen().Y > 480f);
        Assert.False(_anchor.isHidden);

        _camera.transform.position = new Vector3(2, 0, 0); // the camera moves right: the point moves left on screen
        EngineLoop.StepFrames(1);
        Assert.True(MarkerScreen().X < 270f);
    }

    [Fact]
    public void Behind_the_camera_the_widget_is_hidden_and_takes_no_hits_then_comes_back_with_its_alpha()
    {
        var group = _marker.GetComponent<CanvasGroup>()!;
        group.alpha = 0.8f;
        // Without a target this is the world point itself, and z -5 lies behind a camera that
        // looks along +z.
        _anchor.worldPosition = new Vector3(0, 0, -5);

        EngineLoop.StepFrames(1);
        Assert.True(_anchor.isHidden);
        Assert.Equal(0f, group.alpha);
        Assert.Null(EventSystem.Raycast(MarkerScreen()));

        _anchor.worldPosition = new Vector3(0, 0, 5);
        EngineLoop.StepFrames(1);
        Assert.False(_anchor.isHidden);
        Assert.Equal(0.8f, group.alpha);
        // A point straight ahead lands at the screen centre, 270 by 480.
        Assert.Same(_marker, EventSystem.Raycast(new Vector2(270, 480)));
    }

    [Fact]
    public void A_widget_that_lets_the_pointer_through_still_does_after_being_hidden_behind_the_camera()
    {
        var group = _marker.GetComponent<CanvasGroup>()!;
        // Hiding also stops hits, so coming back must restore this earlier false rather than
        // simply switch raycasts on.
        group.blocksRaycasts = false;
        _anchor.worldPosition = new Vector3(0, 0, -5);
        EngineLoop.StepFrames(1);

        _anchor.worldPosition = new Vector3(0, 0, 5);
        EngineLoop.StepFrames(1);

        Assert.False(_anchor.isHidden);
        Assert.False(group.blocksRaycasts);
        Assert.Null(EventSystem.Raycast(new Vector2(270, 480)));
    }
}
