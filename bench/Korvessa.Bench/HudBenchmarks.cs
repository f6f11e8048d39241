using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// One headless frame of the battle HUD while nothing changes: the headquarters income widget runs
/// its timer and follows the van on the screen, the troop shop and the level-up button wait, and the
/// rewarded-loot offer is open. Goal: 0 B allocated per frame (labels are formatted only on change).
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private IncomeUI? _income;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.position = new Vector3(3f, 14f, -8f);
        cameraObject.transform.rotation = Quaternion.Euler(50f, 0f, 0f);
        var board = new SceneObject("Board").AddComponent<BattleField>();
        board.LevelSave = new LevelSave { NotANewLevel = true };
        var level = DesignerData.Parse<LevelPrefab>("{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"Enemies\":[]}", "Levels/HudBench");
        board.CurrentLevel = level.Instantiate(board.transform);
        board.InitLevel();

        var ui = GameUi.Build();
        // The screen shows once a level is ready; there is no game controller here to say so.
        ui.GameScreen!.sceneObject.SetActive(true);
        // The UI controller's own footer polling asks for the game controller every frame, and without
        // one the lookup searches the scene (105 B a frame); in the game it finds the controller at once.
        ui.enabled = false;
        _income = ui.IncomeUI!;
        // An interval far beyond the run: the timer grows, nothing is paid.
        var source = new UpgradableCurrencySource { Type = UpgradableCurrencySource.CurrencySourceType.Jeep, BaseGainsPerSecond = [1], GainInterval = 1e9f };
        _income.LinkWithUpgradableCurrencySource(source, board.LevelSave.PassiveIncomeSave, 0);
        ui.TroopShop!.Init(null);
        ui.PopUpRvLoot!.Open(new RewardDefinition(RewardDefinition.RewardType.SoftCurrency, 250), _ => { });
        EngineLoop.StepSeconds(1f);
        if (_income.sceneObject.GetComponent<RectTransform>()!.anchoredPosition == Vector2.Zero)
            throw new InvalidOperationException("The income widget does not follow the van: the frame would measure nothing.");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void HudFrame() => EngineLoop.Step(1f / 60f);
}
