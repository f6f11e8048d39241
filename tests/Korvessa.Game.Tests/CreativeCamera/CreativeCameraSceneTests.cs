/*
 * Runs the creative camera inside the real game scene, where the controller, the rig and the tool
 * start together. The tests switch it by console command at three moments: in a running game, just
 * before a scene reload, and before the controller has initialised. Each then checks that the rig
 * is frozen or free as it should be and that the game has its own framing.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CreativeCameraSceneTests : GameSceneFixture
{
    [Fact]
    public void The_game_scene_flies_the_rigs_camera_from_the_console_and_gives_it_back()
    {
        StartGame();
        var rig = CameraRig.Instance!;
        var tool = CreativeCameraManager.Instance!;
        var local = rig.Camera!.transform.localPosition;
        Assert.Same(rig.Camera, tool.CreativeCameraScript!.cam);
        // The script sits on the rig's own object and drives the rig's own camera, so flying moves
        // the gameplay camera itself and has to be undone afterwards.
        Assert.Same(rig.sceneObject, tool.CreativeCameraScript.sceneObject);

        Assert.True(DebugConsole.Run("EnableCreativeCamera true").Success);
        tool.VirtualThumbstick!.ForwardButtonDown(true);
        EngineLoop.Step(Frame);
        Assert.True(rig.Frozen);
        Assert.NotEqual(local, rig.Camera.transform.localPosition);
        Assert.True(tool.CreativeRoot!.sceneObject.activeInHierarchy);

        tool.VirtualThumbstick.ForwardButtonDown(false);
        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);
        EngineLoop.Step(Frame);

        Assert.False(rig.Frozen);
        Assert.Equal(local, rig.Camera.transform.localPosition);
        Assert.False(tool.CreativeRoot.sceneObject.activeInHierarchy);
    }
    [Fact]
    public void A_scene_reloaded_while_filming_starts_with_the_tool_off_and_its_command_on_the_new_tool()
    {
        StartGame();
        Assert.True(DebugConsole.Run("EnableCreativeCamera true").Success);

        // Single mode replaces the scene, but static state such as IsEnabled outlives it, so the
        // tool has to be switched off as part of the change.
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Single);
        for (var i = 0; i < 30 && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        // The instance is read again because the earlier rig went away with its scene.
        var rig = CameraRig.Instance!;
        Assert.False(CreativeCameraManager.IsEnabled);
        Assert.False(rig.Frozen);
        Assert.False(CameraRig.CreativeCameraEnabled?.Invoke());

        // The command must now reach the new tool; one still bound to the old tool would leave
        // this rig unfrozen and this interface hidden.
        Assert.True(DebugConsole.Run("EnableCreativeCamera true").Success);
        Assert.True(CreativeCameraManager.IsEnabled);
        Assert.True(rig.Frozen);
        Assert.True(CreativeCameraManager.Instance!.CreativeRoot!.sceneObject.activeInHierarchy);
    }
    [Fact]
    public void Filming_from_before_the_level_is_framed_still_leaves_the_game_its_framing_when_switched_off()
    {
        WriteFreshSave();
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        // The tool goes on before the controller is initialised, so the level asks for its framing
        // while the rig is frozen, and that request has to be kept for later.
        Assert.True(DebugConsole.Run("EnableCreativeCamera true").Success);
        for (var i = 0; i < 30 && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        Assert.True(Controller.Initialized);

        Assert.True(DebugConsole.Run("EnableCreativeCamera false").Success);
        // Two seconds give the preset's tweens time to finish before the values are compared.
        StepUntil(Time.time + 2f);

        var rig = CameraRig.Instance!;
        var preset = Controller.GamePreset;
        Assert.Equal(preset.VerticalRotation.Value, rig.xRotation!.localEulerAngles.X, 2);
        Assert.Equal(-preset.CameraDistance.Value, rig.Camera!.transform.localPosition.Z, 2);
        Assert.Equal(preset.FOV.Value, rig.FieldOfView, 2);
    }
}
