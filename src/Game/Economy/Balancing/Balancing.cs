using System.Globalization;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Balances a level when it is bound: a simulated player plays it through, giving each enemy the level
/// whose killing time best fits its share of the campaign level's time goal, and the level its loot and
/// expectations.
/// </summary>
public sealed partial class Balancing : Behaviour
{
    public static Balancing? Instance { get; private set; }

    public float KillGainsSectionMultiplier = 5;
    public float KillGainSCPerHP = 1;
    public float UCvsHCProbability = 0.9f;
    public int MinNominalHPForRareLoots = 1000;
    public int[] UCDRops = [5, 5, 5, 10, 10, 15];
    public int HCDrop = 5;
    public float ShopChestPercentCollect = 50;
    private Dictionary<string, double> _balancingModulators = new(StringComparer.Ordinal);

    // The run under way: the board, the deck and campaign, and the campaign level and section it balances for.
    internal BattleField? RunBoard { get; private set; }
    internal CardsDeck? RunDeck { get; private set; }
    internal CampaignDefinition? RunCampaign { get; private set; }
    internal int RunCampaignLevel { get; private set; } = 1;
    internal int RunSection { get; private set; }

    /// <summary>What the last balancing found, for the report and the tests.</summary>
    public BalancingRun? LastRun { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public double GetModulator(string id, double defaultValue) => _balancingModulators.TryGetValue(id, out var value) ? value : defaultValue;

    /// <summary>Balances the board's level for the progression's current campaign level.</summary>
    public void BalanceLevel(BattleField battlefield, float timeGoalMinutes, MetaExpectation? progression)
    {
        var controller = battlefield.Controller ?? GameController.Instance;
        var campaignLevel = controller?.CurrentProgressionSave?.CurrentLevel ?? 1;
        var section = controller?.CurrentLevelSave?.CurrentSection ?? battlefield.LevelSave.CurrentSection;
        BalanceLevel(battlefield, timeGoalMinutes, progression, campaignLevel, section, controller?.CurrentDeck, controller?.CurrentCampaignDefinition);
    }

    /// <summary>Balances the board's level for this campaign level and section, deck and campaign (the report plays a progression of its own).</summary>
    public BalancingRun BalanceLevel(BattleField battlefield, float timeGoalMinutes, MetaExpectation? progression, int campaignLevel, int section,
        CardsDeck? deck, CampaignDefinition? campaign)
    {
        var run = LastRun = new BalancingRun { CampaignLevel = campaignLevel, TimeGoalMinutes = timeGoalMinutes, TargetSeconds = timeGoalMinutes * 60.0 };
        if (battlefield.CurrentLevel is not { } level)
        {
            Log.Warning("Balancing: the board holds no level");
            return run;
        }

        run.TemplateName = level.Template?.Name ?? level.name;
        if (campaign is not { CurrencySources.Count: > 0 } || (campaign.SoldierToBuy?.Prefab ?? battlefield.SoldierType) is not { } ally)
        {
            Log.Warning("Balancing: no campaign with a soldier to buy and income sources, " + run.TemplateName + " keeps its template's levels");
            return run;
        }

        var before = SharedRandom.CurrentState;
        SharedRandom.InitState(level.Seed + campaignLevel);
        try
        {
            (RunBoard, RunDeck, RunCampaign, RunCampaignLevel, RunSection) = (battlefield, deck, campaign, campaignLevel, section);
            Balance(battlefield, level, ally, timeGoalMinutes, progression, run);
        }
        finally
        {
            // A seeded program keeps its own sequence; otherwise the game's draws go on from the clock.
            if (SharedRandom.IsFixedSeed) SharedRandom.CurrentState = before;
            else SharedRandom.InitState(unchecked((int)DateTime.UtcNow.Ticks));
        }

        return run;
    }

    private void Balance(BattleField battlefield, LevelInstance level, PlayerUnitData ally, float timeGoalMinutes, MetaExpectation? progression, BalancingRun run)
    {
        _balancingModulators = new Dictionary<string, double>(StringComparer.Ordinal);
        if (progression is not null)
        {
            if (RunDeck is { } deck) _balancingModulators = progression.ComputeModulators(deck);
            if (RunCampaignLevel != 2) AssignDropZoneCards(battlefield, progression);
        }

        level.ChestExpectations = [];
        level.UCExpectation = 0;
        _orderVisited.Clear();
        foreach (var enemy in battlefield.StartingUnits) SetUnitLevel(enemy, 1);
        var enemies = SortEnemies(ListEnemies(level));
        var gainIndexes = new List<int>();
        var sources = ListIncomeSources(battlefield, level, enemies, gainIndexes);
        var targets = ComputeTimeTargets(level, enemies, timeGoalMinutes);
        var report = new StringBuilder();
        run.ActualSeconds = PlayThrough(level, ally, enemies, sources, gainIndexes, targets, report, run);
        report.Append(string.Format(CultureInfo.InvariantCulture, "Target Time:{0:n2}  Actual time:{1:n2}", timeGoalMinutes * 60.0, run.ActualSeconds)).Append('\n');
        report.Append(string.Format(CultureInfo.InvariantCulture, "Total childs uner EnemyRoot: {0}", level.EnemiesRoot?.childCount ?? 0));
        run.Report = report.ToString();
        Log.Info(run.Report);

        BalanceExplosives(enemies);
        foreach (var enemy in enemies)
        {
            if (enemy.SectionIndex == 0) enemy.Level = Math.Max(1, enemy.Level - 1);
        }

        AddLevelChestExpectations(level, timeGoalMinutes);
        run.EnemyLevels = [.. enemies.Select(e => e.Level)];
        run.UCExpectation = level.UCExpectation;
        run.SourcesAvailableAfter = [.. sources.Select(s => s.AvailableAfterOrder)];
        run.ChestExpectations = [.. level.ChestExpectations.Select(e => new ChestExpectation { ChestId = e.ChestId, Expectation = e.Expectation })];
    }

    // The zones straight from the board, in the order they are numbered and played: on a first bind the level
    // has not listed its zones yet, as it does so only when it reads the save.
    private void AssignDropZoneCards(BattleField battlefield, MetaExpectation progression)
    {
        if (RunDeck is not { } deck)
        {
            BalanceDropzoneAutomateCards(progression);
            return;
        }

        BalanceDropzoneAutomateCards(progression, battlefield.ListAllDropZones(), deck.GetUnlockedCardsAtSectionAndLevel(RunCampaignLevel, RunSection), RunCampaign);
    }

    /// <summary>Logs the modulators as one message, a name and its value per line.</summary>
    public static void DumpModulators(IReadOnlyDictionary<string, double> modulators)
    {
        var text = new StringBuilder("Modulators:");
        foreach (var (name, value) in modulators) text.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, "{0}\t{1}", name, value));
        Log.Info(text.ToString());
    }

    // The killable enemies, also once bound under their section holders; in template order while they stand directly under the root.
    private static List<EnemyUnit> ListEnemies(LevelInstance level) => level.EnemiesRoot is { } root
        ? [.. root.sceneObject.GetComponentsInChildren<EnemyUnit>(true).Where(e => e.Type is not (EnemyType.Unbreakable or EnemyType.PassThrough))]
        : [];

    // The deck's chest at this index (the last when it holds fewer), or the level's own chest without a deck.
    private string ChestIdAt(int index, LevelInstance level) =>
        RunDeck?.Chests is { Count: > 0 } chests ? chests[Math.Min(index, chests.Count - 1)].ID : level.ChestID;
}
