/*
 * Checks how the creative camera takes over the gameplay camera and hands it back, along with its
 * reset button and its tabs. Switching on through the console command freezes the rig, and
 * switching off restores its framing and its earlier freeze, then lets a preset asked for
 * meanwhile take effect. The base fixture builds a new rig and tool for each test, with the camera
 * at (0, 10, -10) and a field of view of 25, which is where most expected values come from.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CreativeCameraManagerTests : CreativeCameraFixture
{
    /// <summary>A camera controller that counts the resets it is asked for.</summary>
    public sealed class CountingTweakable : Behaviour, ICameraTweakable
    {
        public int Resets;

        public void ResetCamera() => Resets++;
    }

    [Fact]
    public void The_tool_starts_off_with_its_interface_hidden_and_its_command_registered()
    {
        Assert.False(CreativeCameraManager.IsEnabled);
        Assert.Same(Tool, CreativeCameraManager.Instance);
        Assert.False(Tool.CreativeRoot!.sceneObject.activeSelf);
        Assert.True(DebugConsole.Exists(nameof(CreativeCameraManager.EnableCreativeCamera)));
        Assert.Same(Cam, Script.cam);
    }

    [Fact]
    public void While_on_the_rig_neither_follows_nor_takes_presets_and_the_camera_obeys_only_the_tool()
    {
        var target = new SceneObject("Target").transform;
        // The rig needs a target to follow, otherwise its standing still would show nothing.
        Rig.Init(target);
        SwitchOn();
        Assert.True(Tool.CreativeRoot!.sceneObject.activeSelf);
        Assert.True(CameraRig.CreativeCameraEnabled?.Invoke());

        target.position = new Vector3(0f, 0f, 30f);
        // The second number is the tween's length in seconds, so with 0 an unfrozen rig would show
        // 60 at once. The steps after it also leave time to follow the moved target.
        Rig.SetCameraPreset(new CameraRig.CameraPreset { FOV = new CameraMovementFloat(60f, 0f) });
        Steps(1.5f);

        Assert.Equal(Vector3.Zero, Rig.transform.position);
        AssertNear(CameraStart, Cam.transform.position);
        Assert.Equal(25f, Cam.fieldOfView, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_gives_back_the_gameplay_framing_and_the_rigs_own_freeze(bool frozenBefore)
    {
        // Switching on sets Frozen in both cases, so switching off has to bring back the
        // remembered value and not simply clear the flag.
        Rig.Frozen = frozenBefore;
        var local = Cam.transform.localPosition;
        var rotation = Cam.transform.localRotation;
        SwitchOn();
        Assert.True(Rig.Frozen);
        // Moving, turning and zooming change position, rotation and field of view, so a restore
        // that forgot one of them would be noticed.
        Stick.ForwardButtonDown(true);
        Stick.LeftYawButtonDown(true);
        Steps(0.5f);
        Script.Zoom(1f, CreativeCameraScript.ZoomSpeedMouse);

        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);

        Assert.False(CreativeCameraManager.IsEnabled);
        Assert.False(Tool.CreativeRoot!.sceneObject.activeSelf);
        AssertNear(local, Cam.transform.localPosition);
        // The dot product of two unit quaternions is the cosine of half the angle between them;
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, Cam.transform.localRotation) > 0.9999f);
        Assert.Equal(25f, Cam.fieldOfView, 3);
        Assert.Equal(frozenBefore, Rig.Frozen);
        Assert.False(CameraRig.CreativeCameraEnabled?.Invoke());
    }

    [Fact]
    public void A_preset_still_tweening_at_switch_on_neither_drifts_the_filmed_camera_nor_is_left_half_done()
    {
        Rig.SetCameraPreset(new CameraRig.CameraPreset
        {
            VerticalRotation = new CameraMovementFloat(30f, 1f),
            CameraDistance = new CameraMovementFloat(30f, 1f),
            FOV = new CameraMovementFloat(40f, 1f),
        });
        // This stops a quarter of the way through the one-second tweens, so the rig is caught
        // between two framings.
        Steps(0.25f);
        SwitchOn();
        var filmed = (Cam.transform.position, Cam.transform.rotation, Cam.fieldOfView);

        Steps(1.5f);
        // Only 0.75 seconds of tweening were left and 1.5 have passed, so a tween still acting on
        // the camera would have shown. The comparison is exact on purpose.
        Assert.Equal(filmed, (Cam.transform.position, Cam.transform.rotation, Cam.fieldOfView));

        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);
        // The rig gets the preset's end values, not the pose it had at switch-on: distance 30
        // reads as local Z -30.
        Assert.Equal(-30f, Cam.transform.localPosition.Z, 3);
        Assert.Equal(30f, Rig.xRotation!.localEulerAngles.X, 3);
        Assert.Equal(40f, Cam.fieldOfView, 3);
    }

    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 25f)]
    public void The_last_preset_asked_while_filming_frames_the_camera_once_it_is_given_back_unless_the_rig_was_frozen_before(
        bool frozenBefore, float fov)
    {
        Rig.Frozen = frozenBefore;
        SwitchOn();
        Rig.SetCameraPreset(new CameraRig.CameraPreset { FOV = new CameraMovementFloat(40f, 0f) });
        // The second request replaces the first, so an unfrozen rig ends at 60 and not 40. A rig
        // that was frozen beforehand ignores both and stays at 25.
        Rig.SetCameraPreset(new CameraRig.CameraPreset { FOV = new CameraMovementFloat(60f, 0f) });
        Assert.Equal(25f, Cam.fieldOfView, 3);

        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);
        Assert.Equal(fov, Cam.fieldOfView, 3);

        // A second round with no new request must leave the same view, so nothing held back from
        // the first round may surface now.
        SwitchOn();
        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);
        Assert.Equal(fov, Cam.fieldOfView, 3);
    }

    [Fact]
    public void While_off_held_buttons_and_the_wheel_leave_the_camera_alone()
    {
        Stick.ForwardButtonDown(true);
        // The pointer is over the board, where the wheel would zoom if the tool were on, so only
        // the off state can stop it.
        Input.SetPointer(new Vector2(270f, 720f), false);
        Input.AddScroll(new Vector2(0f, 1f));
        Steps(0.5f);

        AssertNear(CameraStart, Cam.transform.position);
        Assert.Equal(25f, Cam.fieldOfView, 3);
    }

    [Fact]
    public void The_reset_asks_the_component_the_settings_name_and_puts_the_camera_back()
    {
        var tweakable = Rig.sceneObject.AddComponent<CountingTweakable>();
        // The reset looks the component up by its type name, so the setting has to match the class
        // added to the rig.
        Tool.CameraSettings!.CameraType = nameof(CountingTweakable);
        SwitchOn();
        Stick.ForwardButtonDown(true);
        Steps(0.2f);
        Stick.ForwardButtonDown(false);

        Ui("ResetCamera").GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(1, tweakable.Resets);
        AssertNear(CameraStart, Cam.transform.position);
        // A reset puts the camera back but does not end filming.
        Assert.True(CreativeCameraManager.IsEnabled);
    }

    /// <summary>
    /// One name matches no component at all, the other names a real component type that cannot be
    /// reset; both must end without an exception.
    /// </summary>
    [Theory]
    [InlineData("NoSuchCamera")]
    [InlineData(nameof(Camera))]
    public void A_camera_type_that_names_no_resettable_component_resets_no_component(string cameraType)
    {
        var tweakable = Rig.sceneObject.AddComponent<CountingTweakable>();
        Tool.CameraSettings!.CameraType = cameraType;
        SwitchOn();

        var exception = Record.Exception(Tool.ResetCreativeCamera);

        Assert.Null(exception);
        Assert.Equal(0, tweakable.Resets);
    }

    [Fact]
    public void The_gameplay_rig_is_the_default_resettable_camera()
    {
        // The settings hold the name as text, which does not follow a renamed class; a mismatch
        // would leave the reset button without a component to call.
        Assert.Equal(nameof(CameraRig), Tool.CameraSettings!.CameraType);
        Assert.IsAssignableFrom<ICameraTweakable>(Rig.sceneObject.GetComponent(Tool.CameraSettings.CameraType));
    }

    [Theory]
    [InlineData(Tab.Main, true)]
    [InlineData(Tab.Settings, false)]
    public void A_tab_shows_its_panels_and_hides_the_others(Tab tab, bool main)
    {
        // Clicking the other tab first guarantees that the click under test has something to
        // change.
        Tool.OnTabClicked(tab == Tab.Main ? Tab.Settings : Tab.Main);
        Tool.OnTabClicked(tab);

        Assert.Equal(main, Stick.sceneObject.activeSelf);
        Assert.Equal(main, Recorder.sceneObject.activeSelf);
        Assert.Equal(!main, Tool.SettingsPanel!.activeSelf);
        Assert.Equal(main, Tool.MainPanel!.activeSelf);
    }

    [Fact]
    public void A_tab_value_out_of_the_list_changes_nothing()
    {
        Tool.OnTabClicked(Tab.Settings);
        // C# lets an enum variable hold a number without a named member. Starting from Settings
        // means that a fallback to Main would be seen.
        Tool.OnTabClicked((Tab)7);

        Assert.True(Tool.SettingsPanel!.activeSelf);
        Assert.False(Tool.MainPanel!.activeSelf);
    }

    [Fact]
    public void The_tabs_start_on_main_and_a_click_shades_the_chosen_button_darker()
    {
        var buttons = Tool.TabsManager!.TabsButtons;
        // With Settings chosen beforehand, Main showing afterwards can only come from switching
        // on.
        Tool.OnTabClicked(Tab.Settings);
        SwitchOn();
        EngineLoop.Step(Frame);
        Assert.Equal([TabsManager.SelectedAlpha, TabsManager.OtherAlpha], buttons.Select(b => b.targetGraphic!.color.a));
        Assert.True(Tool.MainPanel!.activeSelf);

        // A real press and release at the button's centre tests the click wiring, which calling
        // OnTabClicked directly would skip.
        Press(ScreenCentre(buttons[1].sceneObject));
        Release(ScreenCentre(buttons[1].sceneObject));

        Assert.Equal([TabsManager.OtherAlpha, TabsManager.SelectedAlpha], buttons.Select(b => b.targetGraphic!.color.a));
        Assert.True(Tool.SettingsPanel!.activeSelf);
        Assert.Equal(Color.black.r, buttons[0].targetGraphic!.color.r);
    }
}
