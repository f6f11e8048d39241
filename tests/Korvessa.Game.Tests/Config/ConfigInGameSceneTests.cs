/*
 * Starts the real game scene with an enciphered configuration cache in place and checks which
 * panel the player gets and which values the controller ends up with. The cache, and where needed
 * the save, must be written before the scene loads, because the configuration is settled before
 * the controller initialises. The last test adds a download that is held open, to see what happens
 * when the manager is switched off while waiting.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The configuration as the game scene uses it: loaded from the cache, panel chosen and stored, patches in place before initialisation.</summary>
public sealed class ConfigInGameSceneTests : GameSceneFixture
{
    /// <summary>A configuration with two panels, one never chosen; the console tests load it too.</summary>
    internal const string Text = """
        #alias gc GameController.Instance
        gc.HapticFilterCooldown = 0.5
        panel Never 0 platform-ios
        gc.MoveThreshold = 0.1
        panel Only 5
        gc.MoveThreshold = 0.7
        """;

    private void WriteShippedCache(string text)
    {
        // The file is enciphered with the key and salt of the shipped settings, since the game
        // reads it back with those.
        var settings = ConfigSettings.Load();
        File.WriteAllBytes(Path.Combine(Folder, settings.ConfigCacheFile + "r"), ConfigCipher.Encrypt(text, settings.KeyBytes, settings.SaltBytes));
    }

    [Fact]
    public void A_new_player_is_drawn_into_a_panel_that_is_stored_tracked_and_applied_before_initialisation()
    {
        WriteShippedCache(Text);
        using var log = Log.Capture();
        float thresholdAtInit = 0f;
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        // Copies the value at the moment initialisation completes. Reading it only afterwards
        // could not tell whether the patches came first.
        Controller.WaitForInitializationAndDo(() => thresholdAtInit = Controller.MoveThreshold);
        for (var i = 0; i < 30 && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);

        Assert.True(Controller.Initialized);
        Assert.Contains("Loading config from cyphered cache", log.Messages);
        Assert.Equal("Only", Save.ABTestPanel);
        // 0.7 comes from the chosen panel, and 0.5 from the line above the first panel, which
        // applies whatever the panel.
        Assert.Equal((0.7f, 0.5f), (Controller.MoveThreshold, Controller.HapticFilterCooldown));
        Assert.Equal(0.7f, thresholdAtInit);
        Assert.Contains("JoinPanel", SentNames);
    }

    [Fact]
    public void A_player_whose_panel_left_the_text_moves_to_the_first_panel_even_when_it_is_excluded()
    {
        WriteShippedCache(Text);
        WriteSave(new KVSave { ABTestPanel = "Removed" });

        var controller = StartGame();

        // The stored name matches no panel, so the first one is taken despite its odds of 0, and
        // its threshold of 0.1 is applied.
        Assert.Equal("Never", Save.ABTestPanel);
        Assert.Equal(0.1f, controller.MoveThreshold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_manager_deactivated_during_its_download_settles_on_the_cache_and_the_controller_goes_on(bool wholeObject)
    {
        WriteShippedCache(Text);
        WriteSave(new KVSave { ABTestPanel = "Only" });
        // These three signals order the test against the server: asked says the request has
        // arrived, answer holds the reply back, and served says the reply has ended, well or
        // badly.
        var answer = new TaskCompletionSource();
        var asked = new TaskCompletionSource();
        var served = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, _, response) =>
        {
            asked.TrySetResult();
            await answer.Task;
            try
            {
                await LoopbackServer.Text(response, "gc.MoveThreshold = 0.3");
            }
            finally
            {
                served.TrySetResult(); // answered, or the client has gone
            }
        });
        // Reports a network whatever the machine has, so that the download is really attempted.
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings, new StartOptions { ConfigUrl = server.Url("/config.txt") }));
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        for (var i = 0; i < 5; i++) EngineLoop.Step(Frame);
        Assert.False(Controller.Initialized);
        using var log = Log.Capture();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !asked.Task.IsCompleted) Thread.Sleep(5);
        var manager = ConfigManager.Instance!;
        // Deactivating the object and disabling only the component are separate ways to stop the
        // manager, and both must let the game go on.
        if (wholeObject) manager.sceneObject.SetActive(false);
        else manager.enabled = false;
        answer.SetResult();
        for (var i = 0; i < 5 && !Controller.Initialized; i++) EngineLoop.Step(Frame);

        Assert.True(Controller.Initialized);
        Assert.Contains(ConfigManager.DeactivatedWarning, log.At(LogLevel.Warning));
        // 0.7 is the cached value of the stored panel; the download would have given 0.3.
        Assert.Equal(0.7f, Controller.MoveThreshold);

        // The download it gave up must not replace, later, the configuration the game was started with.
        clock.Restart();
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !served.Task.IsCompleted) Thread.Sleep(5);
        Assert.True(served.Task.IsCompleted);
        clock.Restart();
        // The served text has no panels, so a late replacement would show as a count other than 2.
        // The loop watches for one second and leaves early if that happens.
        while (clock.Elapsed < TimeSpan.FromSeconds(1) && ConfigManager.Panels.Count == 2)
        {
            EngineLoop.Step(Frame);
            Thread.Sleep(5);
        }

        Assert.Equal(["Never", "Only"], ConfigManager.Panels.Select(p => p.Name));
    }
}
