using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>Scene 1 built as the program builds it, in a private data folder, with a recording analytics hub.</summary>
public abstract class GameSceneFixture : IDisposable
{
    public const float Frame = 0.1f;

    protected readonly string Folder = Directory.CreateTempSubdirectory("korvessa-game-").FullName;
    protected readonly RecordingSender Hub = new();
    protected GameControllerSettings Settings = GameControllerSettings.Load();

    /// <summary>The tutorial the scene takes in place of the game's own, when set before the game starts.</summary>
    protected TutorialData? Tutorial;

    protected GameSceneFixture()
    {
        EngineLoop.Reset();
        DataFolder.Set(Folder);
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        Reachability.Override = NetworkReachability.NotReachable;
        TrackingManager.Instance.Hub = Hub;
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings));
        SceneManager.sceneLoaded += ApplyTutorial;
    }

    // The scene's objects have woken by now, the game has not started.
    private void ApplyTutorial(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex == MainScene.BuildIndex && Tutorial is { } tutorial) TutorialManager.Instance?.Apply(tutorial);
    }

    protected string SavePath => Path.Combine(Folder, "save.json");

    protected GameController Controller => GameController.Instance!;

    protected KVSave Save => Controller.GetSave()!;

    protected IEnumerable<string> SentNames => Hub.Sent.Where(e => e.Providers?[0] == "GoogleVelalytics").Select(e => e.Key);

    /// <summary>Loads scene 1 beside the current scene and steps until the controller is initialised.</summary>
    protected GameController StartGame(int maxFrames = 30)
    {
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        for (var i = 0; i < maxFrames && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        Assert.True(Controller.Initialized);
        return Controller;
    }

    protected void WriteSave(KVSave save) => File.WriteAllText(SavePath, JSONUtils.ToJson(save));

    /// <summary>A fresh save past the onboarding, at that campaign level and regular level.</summary>
    protected void WriteRegularLevelSave(int campaignLevel, int levelIndex)
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = campaignLevel;
        save.CampaignProgression.CurrentLevelIndex = levelIndex;
        save.CampaignProgression.Onboarding = false;
        WriteSave(save);
    }

    /// <summary>Steps until the game time reaches at least <paramref name="time"/>.</summary>
    protected static void StepUntil(float time)
    {
        while (Time.time < time - 1e-4f) EngineLoop.Step(Frame);
    }

    public void Dispose()
    {
        SceneManager.sceneLoaded -= ApplyTutorial;
        Reachability.Override = null;
        EngineLoop.Reset();
        PreferenceStore.Unload();
        TrackingManager.SaveContext = null;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
