/*
 * Starts the game from the boot scene and steps frames until the controller is initialized; by
 * then the splash must be hidden and the game scene active, with the boot scene still present.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game.Tests;

public sealed class BootToGameTests : GameSceneFixture
{
    [Fact]
    public void The_boot_scene_loads_the_game_scene_which_hides_the_splash_and_becomes_active()
    {
        ServicesManagerEvents.ClearHandlers();
        SceneManager.Register(BootScene.BuildIndex, BootScene.SceneName, s => BootScene.Build(s, new ServicesManagerSettings(false, [])));
        SceneManager.LoadScene(BootScene.BuildIndex);
        var splash = SceneObject.Find("BootCanvas/Splash")!;
        Assert.True(splash.activeSelf);

        // Loading takes several frames. The limit of 60 makes a game that never starts fail at the
        // next assertion instead of hanging.
        for (var i = 0; i < 60 && GameController.Instance is not { Initialized: true }; i++) EngineLoop.Step(Frame);

        Assert.True(Controller.Initialized);
        Assert.False(splash.activeSelf);
        Assert.NotNull(SceneManager.GetSceneByBuildIndex(BootScene.BuildIndex));
        Assert.Equal(MainScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.Equal(Controller.sceneObject.scene, SceneManager.GetActiveScene());
        Assert.Same(CameraRig.Instance!.Camera, Korvessa.Engine.Camera.main);
        ServicesManagerEvents.ClearHandlers();
    }
}
