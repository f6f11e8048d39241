/*
 * Drives a bare camera rig frame by frame and checks its following, its framing presets and its
 * steering. The constructor resets the engine and builds the rig and a target object; following
 * starts once a test calls Init, while presets and steering work without it. Presets set values on
 * a chain of pivots (offset, yaw, pitch, camera), either at once or as tweens that EngineLoop
 * advances. Results are read back from the transforms of those pivots, so the tests depend on
 * which pivot carries which value.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CameraRigTests : IDisposable
{
    private readonly CameraRig _rig;
    private readonly Transform _target;

    public CameraRigTests()
    {
        // The engine loop is shared static state, so it is cleared before the scene objects are
        // made and again in Dispose.
        EngineLoop.Reset();
        _rig = TestCameraRig.Build();
        _target = new SceneObject("Target").transform;
    }

    public void Dispose() => EngineLoop.Reset();

    /// <summary>
    /// Gives the six values one common duration. A duration of 0 makes them jump at once, and a fov
    /// of 0 means the field of view is left alone.
    /// </summary>
    private static CameraRig.CameraPreset Preset(float pitch, float yaw, float height, float distance, Vector3 offset, float fov, float duration) => new()
    {
        VerticalRotation = new CameraMovementFloat(pitch, duration),
        HorrizontalRotation = new CameraMovementFloat(yaw, duration),
        CameraHeight = new CameraMovementFloat(height, duration),
        CameraDistance = new CameraMovementFloat(distance, duration),
        Offset = new CameraMovementVector3(offset, duration),
        FOV = new CameraMovementFloat(fov, duration),
    };

    [Fact]
    public void The_rig_glides_to_its_target_no_faster_than_the_speed_limit()
    {
        _rig.Init(_target);
        Assert.Equal(150f, _rig.SpeedLimit);
        _target.position = new Vector3(0, 0, 10);
        var steps = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            EngineLoop.Step(1f / 60f);
            steps.Add(_rig.transform.position.Z);
        }

        // 150 units per second over 1/60 second is 2.5 per frame. The fourth frame arrives at 10
        // and the fifth stays there, without overshooting.
        Assert.Equal([2.5f, 5f, 7.5f, 10f, 10f], steps.Select(z => MathF.Round(z, 3)));
    }

    [Fact]
    public void The_follow_step_uses_unscaled_time()
    {
        _rig.Init(_target);
        Time.timeScale = 0.1f;
        _target.position = new Vector3(0, 0, 10);
        EngineLoop.Step(1f / 60f);
        // With scaled time the step would be only 0.25.
        Assert.Equal(2.5f, _rig.transform.position.Z, 3);
    }

    [Fact]
    public void Init_jumps_to_the_target_and_makes_the_cinematic_target_once()
    {
        _target.position = new Vector3(3, 0, 7);
        Assert.Equal(CameraRig.InitialSpeedLimit, _rig.SpeedLimit);
        _rig.Init(_target);
        var cinematic = _rig.CinematicTarget;
        // A second Init must reuse the cinematic target and not leave a duplicate in the scene.
        _rig.Init(_target);

        Assert.Equal(_target.position, _rig.transform.position);
        Assert.NotNull(cinematic);
        Assert.Same(cinematic, _rig.CinematicTarget);
        Assert.Equal(CameraRig.CinematicTargetName, cinematic!.name);
    }

    [Fact]
    public void A_preset_places_every_framing_value_and_a_zero_fov_keeps_the_field_of_view()
    {
        _rig.FieldOfView = 30f;
        _rig.SetCameraPreset(Preset(40, 15, 2, 20, new Vector3(0, 1, 5), 0, 0));

        // Pitch sits on the X pivot, while yaw and height share the Y pivot. Distance becomes a
        // negative local z, which puts the camera behind its pivot: 20 gives -20.
        Assert.Equal(40f, _rig.xRotation!.localEulerAngles.X, 3);
        Assert.Equal(15f, _rig.YRotation!.localEulerAngles.Y, 3);
        Assert.Equal(2f, _rig.YRotation.localPosition.Y, 3);
        Assert.Equal(-20f, _rig.Camera!.transform.localPosition.Z, 3);
        Assert.Equal(new Vector3(0, 1, 5), _rig.Offset!.localPosition);
        Assert.Equal(30f, _rig.FieldOfView);
    }

    [Fact]
    public void A_tweened_preset_arrives_after_its_duration_times_the_multiplier()
    {
        _rig.SetCameraPreset(Preset(40, 0, 0, 20, Vector3.Zero, 35, 1), durationMultiplier: 2f);
        EngineLoop.StepSeconds(1f);
        // One second is halfway through 1 * 2 seconds. The wide range only asks that the tween is
        // under way, whatever its easing.
        Assert.InRange(_rig.xRotation!.localEulerAngles.X, 1f, 39f);
        EngineLoop.StepSeconds(1.1f);
        Assert.Equal(40f, _rig.xRotation.localEulerAngles.X, 2);
        Assert.Equal(-20f, _rig.Camera!.transform.localPosition.Z, 2);
        Assert.Equal(35f, _rig.FieldOfView, 2);
    }

    [Fact]
    public void A_second_preset_replaces_the_first_value_by_value()
    {
        _rig.SetCameraPreset(Preset(60, 90, 5, 40, new Vector3(0, 0, 9), 50, 1));
        // The first preset's tweens are now running with 0.7 seconds left, longer than the 0.5
        // seconds of the second preset. A tween that was not replaced would therefore finish last
        // and leave its own value behind.
        EngineLoop.StepSeconds(0.3f);
        var second = Preset(20, 0, 0, 10, Vector3.Zero, 0, 0.5f);
        second.HorrizontalRotation = new CameraMovementFloat(45, 0); // this one jumps at once
        _rig.SetCameraPreset(second);
        EngineLoop.StepSeconds(1.5f);

        Assert.Equal(20f, _rig.xRotation!.localEulerAngles.X, 2);
        Assert.Equal(45f, _rig.YRotation!.localEulerAngles.Y, 2);
        Assert.Equal(0f, _rig.YRotation.localPosition.Y, 2);
        Assert.Equal(-10f, _rig.Camera!.transform.localPosition.Z, 2);
        Assert.Equal(Vector3.Zero, _rig.Offset!.localPosition);
        // The second preset left the field of view alone, so the first one's tween went on.
        Assert.Equal(50f, _rig.FieldOfView, 2);
    }

    [Fact]
    public void Frozen_stops_following_and_new_presets()
    {
        _rig.Init(_target);
        _rig.Frozen = true;
        _target.position = new Vector3(0, 0, 10);
        // Duration 0 would turn the pitch to 40 at once, so a pitch still at 0 shows the preset
        // was refused and not merely slow.
        _rig.SetCameraPreset(Preset(40, 0, 0, 20, Vector3.Zero, 30, 0));
        EngineLoop.StepFrames(10);

        Assert.Equal(Vector3.Zero, _rig.transform.position);
        Assert.Equal(0f, _rig.xRotation!.localEulerAngles.X, 3);

        _rig.Frozen = false;
        // The target is still 10 units away, so with Frozen lifted it is Overriden alone that
        // holds the rig in place.
        _rig.Overriden = true;
        EngineLoop.StepFrames(10);
        Assert.Equal(Vector3.Zero, _rig.transform.position);
    }

    [Fact]
    public void The_creative_camera_stops_the_follow()
    {
        _rig.Init(_target);
        // Switched on after Init, so the follow has to consult this hook while running and not
        // only at the start.
        CameraRig.CreativeCameraEnabled = () => true;
        _target.position = new Vector3(0, 0, 10);
        EngineLoop.StepFrames(5);
        Assert.Equal(Vector3.Zero, _rig.transform.position);
    }

    [Fact]
    public void A_shot_that_overrides_the_target_moves_the_cinematic_target_there()
    {
        _rig.Init(_target);
        var shot = new CameraShot
        {
            OverrideTarget = true,
            TargetPosition = new Vector3(1, 0, 30),
            VerticalRotation = new CameraMovementFloat(25, 0),
            CameraDistance = new CameraMovementFloat(12, 0),
        };
        _rig.SetCameraPreset(shot);
        // At 150 units per second half a second covers 75 units, more than the roughly 30 to the
        // shot's position, so the rig has arrived.
        EngineLoop.StepSeconds(0.5f);

        Assert.Same(_rig.CinematicTarget, _rig.Target);
        Assert.Equal(new Vector3(1, 0, 30), _rig.transform.position);
        Assert.Equal(25f, _rig.xRotation!.localEulerAngles.X, 3);
    }

    [Fact]
    public void The_field_of_view_multiplier_applies_at_the_next_setting()
    {
        _rig.FieldOfView = 25f;
        _rig.SetFOVMultiplier(1.2f);
        // Setting the multiplier leaves the camera as it was. The next assignment applies it, 25 *
        // 1.2 = 30, while the property goes on reporting the plain 25.
        Assert.Equal(25f, _rig.Camera!.fieldOfView, 3);
        _rig.FieldOfView = 25f;
        Assert.Equal(30f, _rig.Camera.fieldOfView, 3);
        Assert.Equal(25f, _rig.FieldOfView);
    }

    [Theory]
    [InlineData(350f, 10f, 10f, 0.5f, 355f)] // forwards, 5 degrees in 0.5 s
    [InlineData(350f, 10f, 90f, 0.5f, 10f)]  // through 0, not back round: arrives and stays
    [InlineData(10f, 350f, 20f, 0.5f, 0f)]   // backwards through 0
    [InlineData(0f, 30f, 20f, 0.5f, 10f)]
    public void Steering_turns_along_the_shorter_arc_at_the_given_speed(float from, float to, float speed, float seconds, float expected)
    {
        _rig.SetYRotation(from);
        // Adding 0.1 in floating point can land just under the limit. The small margin prevents an
        // extra step, so 0.5 seconds is five steps.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.1f)
        {
            // The frame is stepped first because the steering call turns by speed times the length
            // of that frame. At 10 degrees per second a step is 1 degree, so five steps take 350
            // to 355.
            EngineLoop.Step(0.1f);
            _rig.MoveYRotation(to, speed, relative: false);
        }

        // Angles are folded into 0 to 360, so that -5 and 355 compare as the same direction.
        Assert.Equal(expected, Mathf.Repeat(_rig.YRotation!.localEulerAngles.Y, 360f), 1);
    }

    [Fact]
    public void Relative_steering_adds_the_angle_per_second()
    {
        _rig.SetXRotation(10f);
        EngineLoop.Step(0.25f);
        // 20 degrees per second over a 0.25 second frame adds 5 to the starting 10. The speed of 0
        // does not hold back a relative turn.
        _rig.MoveXRotation(20f, 0f, relative: true);
        Assert.Equal(15f, _rig.xRotation!.localEulerAngles.X, 2);
    }

    [Fact]
    public void Presets_load_from_designer_json_with_a_default_duration_of_one_second()
    {
        var settings = DesignerData.Parse<GameControllerSettings>(
            """{"MainCampaignDefinition":"Campaigns/MainCampaign","GamePreset":{"VerticalRotation":{"Value":42},"Offset":{"Value":{"X":1,"Y":2,"Z":3},"Duration":0.5}}}""",
            "test settings");
        Assert.Equal(42f, settings.GamePreset.VerticalRotation.Value);
        Assert.Equal(1f, settings.GamePreset.VerticalRotation.Duration);
        // FOV is absent from the text altogether and still gets the one-second default, just like
        // a value given without a duration.
        Assert.Equal(1f, settings.GamePreset.FOV.Duration);
        Assert.Equal(new Vector3(1, 2, 3), settings.GamePreset.Offset.Value);
        Assert.Equal(0.5f, settings.GamePreset.Offset.Duration);

        // A negative distance is refused while parsing, and the message names the path of the
        // field so a designer can find it.
        var error = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<GameControllerSettings>(
            """{"MainCampaignDefinition":"Campaigns/MainCampaign","GamePreset":{"CameraDistance":{"Value":-3}}}""", "bad settings"));
        Assert.Contains("GamePreset.CameraDistance", error.Message);
    }
}
