using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The configuration as the game scene uses it: loaded from the cache, panel chosen and stored, patches in place before initialisation.</summary>
public sealed class ConfigInGameSceneTests : GameSceneFixture
{
    private const string Text = """
        #alias gc GameController.Instance
        gc.HapticFilterCooldown = 0.5
        panel Never 0 platform-ios
        gc.MoveThreshold = 0.1
        panel Only 5
        gc.MoveThreshold = 0.7
        """;

    private void WriteShippedCache(string text)
    {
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
        Controller.WaitForInitializationAndDo(() => thresholdAtInit = Controller.MoveThreshold);
        for (var i = 0; i < 30 && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);

        Assert.True(Controller.Initialized);
        Assert.Contains("Loading config from cyphered cache", log.Messages);
        Assert.Equal("Only", Save.ABTestPanel);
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

        Assert.Equal("Never", Save.ABTestPanel);
        Assert.Equal(0.1f, controller.MoveThreshold);
    }
}
