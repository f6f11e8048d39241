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

    private string? _writtenSave, _writtenPastTutorial;

    // A test that plays a tutorial, the game's or its own, starts from the save it wrote, or from none.
    private bool StartsPastTutorial => !PlaysTutorial && Tutorial is null;

    protected GameController Controller => GameController.Instance!;

    protected KVSave Save => Controller.GetSave()!;

    protected IEnumerable<string> SentNames => Hub.Sent.Where(e => e.Providers?[0] == "GoogleVelalytics").Select(e => e.Key);

    /// <summary>Loads scene 1 beside the current scene and steps until the controller is initialised.</summary>
    protected GameController StartGame(int maxFrames = 30)
    {
        MarkSavePastTutorial();
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        for (var i = 0; i < maxFrames && !Controller.Initialized; i++) EngineLoop.Step(Frame);
        Assert.True(Controller.Initialized);
        return Controller;
    }

    /// <summary>Writes the save; past the tutorial unless the test plays one (decided again when the game starts).</summary>
    protected void WriteSave(KVSave save)
    {
        _writtenSave = JSONUtils.ToJson(save);
        _writtenPastTutorial = JSONUtils.ToJson(JSONUtils.FromJson<KVSave>(_writtenSave)!.PastTutorial());
        File.WriteAllText(SavePath, StartsPastTutorial ? _writtenPastTutorial : _writtenSave);
    }

    /// <summary>A fresh save past the tutorial, for a test that loads the scene itself rather than through <see cref="StartGame"/>.</summary>
    protected void WriteFreshSave() => WriteSave(new KVSave());

    // A test may set its own tutorial after writing its save: the file is put right when the game starts. A file the
    // test wrote by hand, or holds shut, is left as it is.
    private void MarkSavePastTutorial()
    {
        try
        {
            if (!File.Exists(SavePath))
            {
                if (StartsPastTutorial) WriteFreshSave();
                return;
            }

            if (_writtenSave is null) return;
            var text = File.ReadAllText(SavePath);
            var wanted = StartsPastTutorial ? _writtenPastTutorial! : _writtenSave;
            if ((text == _writtenSave || text == _writtenPastTutorial) && text != wanted) File.WriteAllText(SavePath, wanted);
        }
        catch (IOException)
        {
            // Held shut by the test, which means to start from it as it is.
        }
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

    /// <summary>The message popups open now.</summary>
    protected static PopUpInfo[] OpenMessages() =>
        UIController.Instance!.PopUpRoot!.GetComponentsInChildren<PopUpInfo>(true).Where(p => EngineObject.Exists(p) && p.IsOpened).ToArray();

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
            // Held shut by the test, which means to start from it as it is.
        }
    }
}
