/*
 * Loads the registered game scene against a local configuration server and checks that the address
 * in the start options reaches the config manager and that the served panel is the only one it
 * holds.
 */
using System.Diagnostics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class MainSceneTests : GameSceneFixture
{
    [Fact]
    public void The_game_scene_fetches_its_configuration_from_the_address_in_the_start_options()
    {
        using var server = ConfigServer.Serving("panel FromOptions"u8.ToArray());
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        MainScene.Register(new StartOptions { ConfigUrl = server.Url("/start.txt") });

        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        var clock = Stopwatch.StartNew();
        // The pattern also fails to match while Instance is null, so the loop covers the frames
        // before the controller exists. After ten seconds it simply ends and the asserts decide.
        while (GameController.Instance is not { Initialized: true } && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            EngineLoop.Step(Frame);
            Thread.Sleep(1); // the fetch runs on the network's own time
        }

        Assert.Equal(server.Url("/start.txt"), ConfigManager.Instance!.UrlOverride);
        Assert.Equal("FromOptions", Assert.Single(ConfigManager.Panels).Name);
    }
}
