using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// Scene 1 built as the program builds it, in a private data folder, with a recording analytics hub. The
/// game starts past the tutorial (a missing save is written as a fresh one that has seen every step)
/// unless the test asks for the tutorial.
/// </summary>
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

    /// <summary>Set by a test that plays the game's tutorial: saves are written and read as they are.</summary>
    protected bool PlaysTutorial { get; set; }

    private string? _writtenSave;

    // A test that plays a tutorial, the game's or its own, starts from the save it wrote, or from none.
    private bool StartsPastTutorial => !PlaysTutorial && Tutorial is null;

    protected GameController Controller => GameController.Instance!;

    protected KVSave Save => Controller.GetSave()!;

    protected IEnumerable<string> SentNames => Hub.Sent.Where(e => e.Providers?[0] == "GoogleVelalytics").Select(e => e.Key);

    /// <summary>Loads scene 1 beside the current scene and steps until the controller is initialised.</summary>
    protected GameController StartGame(int maxFrames = 30)
    {
        if (StartsPastTutorial) MarkSavePastTutorial();
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        for (var i = 0; i < maxFrames && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        Assert.True(Controller.Initialized);
        return Controller;
    }

    protected void WriteSave(KVSave save)
    {
        _writtenSave = JSONUtils.ToJson(save);
        File.WriteAllText(SavePath, _writtenSave);
    }

    // Decided at start, not when the save is written: a test may set its own tutorial after writing its save.
    // A file the test wrote by hand, not through WriteSave, is left as it is.
    private void MarkSavePastTutorial()
    {
        try
        {
            MarkFilePastTutorial();
        }
        catch (IOException)
        {
            // A test that holds the file shut keeps it as it is.
        }
    }

    private void MarkFilePastTutorial()
    {
        if (!File.Exists(SavePath)) File.WriteAllText(SavePath, JSONUtils.ToJson(new KVSave().PastTutorial()));
        else if (_writtenSave is { } written && File.ReadAllText(SavePath) == written)
            File.WriteAllText(SavePath, JSONUtils.ToJson(JSONUtils.FromJson<KVSave>(written)!.PastTutorial()));
    }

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
