/*
 * Times one call of BalanceLevel on a bound board. Setup first goes through campaign levels 1 to
 * 12, binding, balancing and updating the expectation for each, because the balancing of level 13
 * takes that accumulated expectation as input. It then binds Level10 and leaves it on the board,
 * so the benchmark repeats only the balancing and not the loading or instantiation. Board,
 * campaign and expectation are shared by the whole run.
 */
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// Balancing the largest authored level (Level10: 8 sections, 193 enemies to kill, 8 drop zones) as the
/// game does on bind at campaign level 13, with the meta expectation advanced through levels 1 to 12.
/// Goal: under 50 ms, allocations reported.
/// </summary>
[MemoryDiagnoser]
public class BalancingBenchmarks
{
    private const int CampaignLevel = 13;

    private BattleField _board = null!;
    private Balancing _balancing = null!;
    private CampaignDefinition _campaign = null!;
    private MetaExpectation _meta = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        // A fixed seed makes the shared random sequence start at the same point in each run.
        SharedRandom.InitState(3);
        Log.MinimumLevel = LogLevel.Error;
        _campaign = DesignerData.Load<CampaignDefinition>("Campaigns/MainCampaign");
        _balancing = new SceneObject("Balancing").AddComponent<Balancing>();
        _board = new SceneObject("Board").AddComponent<BattleField>();
        _board.LevelSave = new LevelSave { NotANewLevel = true };
        _board.SoldierType = _campaign.SoldierToBuy.Prefab;
        _meta = new MetaExpectation();
        // The order matters: the update reads the level just bound, and its result feeds the next
        // turn's Run.
        for (var level = 1; level < CampaignLevel; level++)
        {
            Bind(TemplateOf(level));
            Run(level);
            _balancing.UpdateExpectationsAfterLevel(_campaign.Deck, _board.CurrentLevel!, _meta);
        }

        var largest = DesignerData.Load<LevelPrefab>("Levels/Level10");
        // Bound directly, not through TemplateOf, while Run still takes the time goal and
        // expectation of level 13.
        Bind(largest);
        var killable = largest.Enemies.Count(e => e.Definition!.Type is EnemyType.Breakable or EnemyType.Breakablecover);
        // Only the two breakable types are counted; a different number of balanced enemies stops
        // the benchmark, so a partial balancing is not timed as a whole one.
        if (Run(CampaignLevel).EnemyLevels.Length != killable) throw new InvalidOperationException("Level10 was not balanced whole");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.MinimumLevel = LogLevel.Info;
        EngineLoop.Reset();
    }

    /// <summary>
    /// Returning the run hands it to BenchmarkDotNet, so the work cannot be optimised away as
    /// unused.
    /// </summary>
    [Benchmark]
    public BalancingRun BalanceLevel10() => Run(CampaignLevel);

    private BalancingRun Run(int level) =>
        _balancing.BalanceLevel(_board, _campaign.GetCurrentTimeGoalForLevel(level), _meta, level, 0, _campaign.Deck, _campaign);

    // The campaign's order: the onboarding levels once, then the regular ones in a cycle.
    private LevelPrefab TemplateOf(int level)
    {
        var onboarding = _campaign.OnboardingLevels.Count;
        // Levels count from 1. With 3 onboarding and 5 regular levels, level 3 takes onboarding
        // index 2, level 4 gives (4 - 3 - 1) % 5 = 0, and level 9 gives 5 % 5 = 0, the first
        // regular level again.
        var name = level <= onboarding ? _campaign.OnboardingLevels[level - 1] : _campaign.Levels[(level - onboarding - 1) % _campaign.Levels.Count];
        return DesignerData.Load<LevelPrefab>(_campaign.LevelsFolder + name);
    }

    private void Bind(LevelPrefab template)
    {
        // The old level goes immediately, before the new one is placed under the same board
        // transform.
        if (_board.CurrentLevel is { } old) EngineObject.DestroyImmediate(old.sceneObject);
        // A fresh save for each level, set before InitLevel, so nothing saved for the previous one
        // carries over.
        _board.LevelSave = new LevelSave { NotANewLevel = true };
        _board.CurrentLevel = template.Instantiate(_board.transform);
        _board.InitLevel();
    }
}
