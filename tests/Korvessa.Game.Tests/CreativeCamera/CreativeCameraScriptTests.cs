/*
 * Checks how the creative camera turns input into movement: held buttons, the stick, dragging, the
 * wheel and touches, as well as the GroundPoint and PitchAxis helpers. The constructor switches
 * the tool on, since input leaves the camera alone while it is off. Button and pointer tests go
 * through engine frames, whereas touch tests pass made-up fingers straight to HandleTouches.
 * Expected positions follow from the start at (0, 10, -10), looking down 45 degrees at the origin.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CreativeCameraScriptTests : CreativeCameraFixture
{
    /// <summary>
    /// The base constructor runs first, so the tool and its command exist by the time this switches
    /// it on.
    /// </summary>
    public CreativeCameraScriptTests() => SwitchOn();

    /// <summary>
    /// A screen point with no interface under it, for tests in which the pointer has to count for
    /// the board.
    /// </summary>
    private static readonly Vector2 _overBoard = new(270f, 720f);

    private void Hold(string button, bool down)
    {
        // An unknown name throws, so a misspelt row fails instead of passing as a button that does
        // nothing.
        Action<bool> setter = button switch
        {
            "LeftYaw" => Stick.LeftYawButtonDown,
            "RightYaw" => Stick.RightYawButtonDown,
            "UpPitch" => Stick.UpPitchButtonDown,
            "DownPitch" => Stick.DownPitchButtonDown,
            "Forward" => Stick.ForwardButtonDown,
            "Backward" => Stick.BackwardButtonDown,
            "MoveUp" => Stick.MoveUpButtonDown,
            "MoveDown" => Stick.MoveDownButtonDown,
            _ => throw new ArgumentOutOfRangeException(nameof(button)),
        };
        setter(down);
    }

    // The camera starts 10 up and 10 back, looking down 45 degrees at the origin (its ground point).
    [Theory]
    [InlineData("LeftYaw", 1f, -7.0711f, 10f, -7.0711f)]
    [InlineData("RightYaw", 1f, 7.0711f, 10f, -7.0711f)]
    [InlineData("UpPitch", 0.5f, 0f, 5.4120f, -13.0656f)]
    [InlineData("DownPitch", 0.5f, 0f, 13.0656f, -5.4120f)]
    [InlineData("Forward", 0.1f, 0f, 3.6360f, -3.6360f)]
    [InlineData("Backward", 0.1f, 0f, 16.3640f, -16.3640f)]
    [InlineData("MoveUp", 0.2f, 0f, 16.3640f, -3.6360f)]
    [InlineData("MoveDown", 0.2f, 0f, 3.6360f, -16.3640f)]
    public void A_held_button_moves_the_camera_by_frame_time_times_its_sensitivity(string button, float seconds, float x, float y, float z)
    {
        // Turns run at 45 degrees a second around the ground point. One second of yaw gives x =
        // -10 * sin 45 = -7.0711; half a second of pitch lowers the view from 45 to 22.5 degrees
        // at distance 14.142, so y = 14.142 * sin 22.5 = 5.412.
        Hold(button, true);
        Steps(seconds);
        Hold(button, false);
        EngineLoop.Step(Frame);

        // Slides follow the camera's tilted axes. Forward covers 9 units in 0.1 second, which is 9
        // * 0.7071 = 6.364 on both Y and Z, so 10 becomes 3.636; MoveUp needs 0.2 second for the
        // same 9 units.
        AssertNear(new Vector3(x, y, z), Cam.transform.position, 2e-3f);
        // Only turns keep looking at the same ground point, so slides are left out of this check.
        if (button.EndsWith("Yaw", StringComparison.Ordinal) || button.EndsWith("Pitch", StringComparison.Ordinal))
            AssertNear(Vector3.Zero, CreativeCameraScript.GroundPoint(Cam.transform), 2e-3f);
    }

    [Fact]
    public void Holding_left_yaw_for_a_second_turns_the_view_45_degrees_around_its_ground_point()
    {
        Hold("LeftYaw", true);
        Steps(1f);

        // Dropping Y removes the downward tilt, which leaves the angle to the Z axis as pure yaw.
        var flat = Vector3.Normalize(Cam.transform.forward with { Y = 0f });
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(flat, Vector3.UnitZ)) * Mathf.Rad2Deg, 2);
        Assert.Equal(10f, Cam.transform.position.Y, 3);
    }

    [Fact]
    public void Of_two_opposite_buttons_held_together_the_first_wins()
    {
        Hold("Forward", true);
        Hold("Backward", true);
        Steps(0.1f);

        // This is where Forward alone ends after 0.1 second; if the two buttons cancelled out, the
        // camera would still be at its start.
        AssertNear(new Vector3(0f, 3.636f, -3.636f), Cam.transform.position, 2e-3f);
    }

    [Fact]
    public void An_edited_sensitivity_drives_the_camera_and_text_that_is_no_number_keeps_it()
    {
        SettingsTab.YawSensitivity.Field!.text = "90";
        // Text that does not parse leaves the last good value, 90, in force.
        SettingsTab.YawSensitivity.Field.text = "90x";
        Assert.Equal(90f, SettingsTab.YawSensitivity.Value);

        Hold("LeftYaw", true);
        // 90 degrees a second for half a second is 45 degrees, the same end point as one second at
        // the default.
        Steps(0.5f);

        AssertNear(new Vector3(-7.0711f, 10f, -7.0711f), Cam.transform.position, 2e-3f);
    }

    [Fact]
    public void The_stick_slides_the_camera_by_its_value_each_frame_whatever_the_frame_time()
    {
        var knob = Stick._stick!.sceneObject;
        var centre = ScreenCentre(knob);
        Press(centre);
        // 500 pixels is far beyond the knob's travel, so the value is held at 1.
        Input.SetPointer(centre + new Vector2(500f, 0f), true);
        EngineLoop.Step(Frame);
        Assert.Equal(new Vector2(1f, 0f), Stick.Value);

        var before = Cam.transform.position;
        Script.Fly(0.5f);
        // The two frame times differ 500-fold, yet each call adds one unit, which makes 2 in all.
        // Scaling by time would give unequal steps.
        Script.Fly(0.001f);
        AssertNear(before + new Vector3(2f, 0f, 0f), Cam.transform.position);
    }

    [Fact]
    public void A_drag_on_the_board_keeps_the_grabbed_ground_point_under_the_pointer()
    {
        var grabbed = GroundUnder(_overBoard);
        Press(_overBoard);
        var to = _overBoard + new Vector2(-60f, -90f);
        // Going there in two moves would reveal an error that builds up from frame to frame.
        Input.SetPointer(_overBoard + new Vector2(-30f, -45f), true);
        EngineLoop.Step(Frame);
        Input.SetPointer(to, true);
        EngineLoop.Step(Frame);
        Release(to);

        AssertNear(grabbed, GroundUnder(to), 1e-2f);
        // Panning slides the camera level, so its height has to stay at 10.
        Assert.Equal(10f, Cam.transform.position.Y, 3);
        // The flag has to be cleared on release, so that the next press grabs a new ground point
        // instead of continuing from the old one.
        Assert.False(Script.wasPanningLastFrame);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_does_not_pan()
    {
        var onBand = EmptyBandSpot();
        Press(onBand);
        // What counts is where the press began: later moves of the same drag must not start a pan.
        Input.SetPointer(onBand + new Vector2(-100f, 200f), true);
        EngineLoop.Step(Frame);
        Release(onBand + new Vector2(-100f, 200f));

        AssertNear(CameraStart, Cam.transform.position);
    }

    [Theory]
    [InlineData(1f, 24f)]
    [InlineData(-5f, 30f)]
    [InlineData(0.5f, 24.5f)]
    [InlineData(0f, 25f)]
    [InlineData(50f, CreativeCameraScript.MinFieldOfView)]
    [InlineData(-300f, CreativeCameraScript.MaxFieldOfView)]
    public void The_wheel_zooms_by_one_degree_a_notch_inside_the_cameras_usable_range(float notches, float fov)
    {
        Cam.fieldOfView = 25f;
        Input.SetPointer(_overBoard, false);
        // Each notch takes one degree off: 25 - 1 = 24 and 25 + 5 = 30. Fifty notches would give
        // -25 and minus 300 would give 325, so those two rows stop at the limits.
        Input.AddScroll(new Vector2(0f, notches));
        EngineLoop.Step(Frame);

        Assert.Equal(fov, Cam.fieldOfView, 3);
    }

    [Fact]
    public void The_wheel_over_the_interface_is_left_to_it()
    {
        Input.SetPointer(EmptyBandSpot(), false);
        Input.AddScroll(new Vector2(0f, 1f));
        EngineLoop.Step(Frame);

        Assert.Equal(25f, Cam.fieldOfView, 3);
    }

    [Fact]
    public void Pinching_outward_narrows_the_view_and_inward_widens_it()
    {
        Cam.fieldOfView = 25f;
        // The first call with two fingers only stores their distance, 100 pixels, and must not
        // zoom.
        Script.HandleTouches([Finger(0, 100, 500, began: true), Finger(1, 200, 500, began: true)], overInterface: false);
        Assert.Equal(25f, Cam.fieldOfView, 3);

        // The distance grows from 100 to 140, and at a quarter of a degree per pixel those 40
        // pixels take 10 off 25. Closing by the same 40 below gives the 10 back.
        Script.HandleTouches([Finger(0, 80, 500), Finger(1, 220, 500)], overInterface: false);
        Assert.Equal(15f, Cam.fieldOfView, 3);

        Script.HandleTouches([Finger(0, 100, 500), Finger(1, 200, 500)], overInterface: false);
        Assert.Equal(25f, Cam.fieldOfView, 3);
    }

    [Fact]
    public void A_pinch_is_remembered_afresh_after_the_finger_count_changes_and_never_starts_on_the_interface()
    {
        Cam.fieldOfView = 25f;
        Script.HandleTouches([Finger(0, 100, 500), Finger(1, 200, 500)], overInterface: true);
        Script.HandleTouches([Finger(0, 0, 500), Finger(1, 300, 500)], overInterface: true);
        Assert.Equal(25f, Cam.fieldOfView, 3);

        Script.HandleTouches([Finger(0, 100, 500), Finger(1, 200, 500)], overInterface: false);
        // A call with one finger discards the stored distance of 100. Otherwise the 300 that
        // follows would count as 200 pixels of spread and narrow the view by 50 degrees before any
        // limit.
        Script.HandleTouches([Finger(0, 100, 500)], overInterface: false);
        Script.HandleTouches([Finger(0, 0, 500), Finger(1, 300, 500)], overInterface: false);
        Assert.Equal(25f, Cam.fieldOfView, 3);
    }

    [Fact]
    public void One_finger_pans_only_while_the_finger_that_grabbed_moves()
    {
        var grabbed = GroundUnder(_overBoard);
        Script.HandleTouches([new CreativeTouch(3, _overBoard, Began: true, Moved: false)], overInterface: false);
        var to = _overBoard + new Vector2(40f, -80f);
        // Finger 4 never grabbed anything, so its movement is ignored, and finger 3 must still
        // hold its grab in the call after this.
        Script.HandleTouches([new CreativeTouch(4, to, Began: false, Moved: true)], overInterface: false);
        AssertNear(CameraStart, Cam.transform.position);

        Script.HandleTouches([new CreativeTouch(3, to, Began: false, Moved: true)], overInterface: false);
        AssertNear(grabbed, GroundUnder(to), 1e-2f);
    }

    [Theory]
    [InlineData(90f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 5f)]
    [InlineData(-30f, 0f, 7.5f, 4.3301f)]
    public void The_ground_point_is_where_the_view_meets_the_ground_or_five_units_ahead_when_it_never_does(float pitch, float x, float y, float z)
    {
        // From 5 units up, a pitch of 90 hits the ground straight below. Level and upward views
        // never do, so the point lies 5 units along the view: at -30 that is y = 5 + 2.5 and z = 5
        // * cos 30 = 4.3301.
        var t = new SceneObject("Probe").transform;
        t.position = new Vector3(0f, 5f, 0f);
        t.rotation = Quaternion.Euler(pitch, 0f, 0f);

        AssertNear(new Vector3(x, y, z), CreativeCameraScript.GroundPoint(t));
    }

    /// <summary>
    /// The axis is the normalised cross product of the view and world up, (-fz, 0, fx). A slight
    /// forward lean of 0.0001 therefore still gives (-1, 0, 0), but exactly straight down the
    /// product is zero and (1, 0, 0) takes its place.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0.0001f, -1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, 1f, 0f, 0f)]
    public void The_pitch_axis_lies_across_the_view_and_is_the_world_right_axis_looking_straight_down(float fx, float fy, float fz, float x, float y, float z) =>
        AssertNear(new Vector3(x, y, z), CreativeCameraScript.PitchAxis(new Vector3(fx, fy, fz)));

    /// <summary>
    /// Follows the ray through a screen point to the plane at height 0. The assertion stops the
    /// test if the ray misses, so the distance is used only after a real hit.
    /// </summary>
    private Vector3 GroundUnder(Vector2 screen)
    {
        var ray = Cam.ScreenPointToRay(screen);
        Assert.True(new Korvessa.Engine.Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out var enter));
        return ray.GetPoint(enter);
    }

    /// <summary>
    /// A finger either begins or moves, never both, so leaving out began describes one already down
    /// and moving.
    /// </summary>
    private static CreativeTouch Finger(int id, float x, float y, bool began = false) => new(id, new Vector2(x, y), began, !began);
}
