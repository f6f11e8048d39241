using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Plays a fresh progression through the campaign's first levels with the real balancing, on a board
/// of its own: each level is built from the template the campaign plays at that level, bound to the
/// grid far enough for the balancing, balanced for a fresh expectation that each level then advances,
/// and taken down again. The player's board, level, save and random draws are left as they were.
/// </summary>
public static class BalancingReportBuilder
{
    public const int DefaultLevels = 30;

    /// <summary>Beyond this the time goals no longer change and the report only repeats the cycle.</summary>
    public const int MaxLevels = 200;

    public const string BoardName = "BalancingReportBoard";

    /// <summary>
    /// The resource path of the template played at campaign level <paramref name="level"/> (1 first) by a
    /// progression that starts afresh: the onboarding levels, then the regular ones in a cycle.
    /// </summary>
    public static string TemplatePathAt(CampaignDefinition campaign, int level)
    {
        var index = level - 1;
        if (index < campaign.OnboardingLevels.Count) return JoinPath(campaign.LevelsFolder, campaign.OnboardingLevels[index]);
        if (campaign.Levels.Count == 0) return "";
        return JoinPath(campaign.LevelsFolder, campaign.Levels[(index - campaign.OnboardingLevels.Count) % campaign.Levels.Count]);
    }

    /// <summary>
    /// Balances campaign levels 1 to <paramref name="levels"/> in order, one row each. The board stands
    /// beside the player's for the time of the call; <paramref name="controller"/> (none in a bare
    /// scene) lends it the deck's chests, never its level save.
    /// </summary>
    public static List<BalancingReportRow> Play(CampaignDefinition campaign, Balancing balancing, int levels, GameController? controller)
    {
        if (levels < 1 || levels > MaxLevels) throw new ArgumentOutOfRangeException(nameof(levels), levels, $"The report covers 1 to {MaxLevels} levels.");
        var playerBoard = BattleField.Current;
        var random = SharedRandom.CurrentState;
        var root = new SceneObject(BoardName);
        var rows = new List<BalancingReportRow>(levels);
        try
        {
            var board = root.AddComponent<BattleField>();
            board.Controller = controller;
            board.LevelSave = new LevelSave();
            var meta = new MetaExpectation();
            for (var level = 1; level <= levels; level++) rows.Add(PlayLevel(campaign, balancing, board, meta, level));
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
            playerBoard?.MakeCurrent();
            SharedRandom.CurrentState = random;
        }

        return rows;
    }

    private static BalancingReportRow PlayLevel(CampaignDefinition campaign, Balancing balancing, BattleField board, MetaExpectation meta, int level)
    {
        var path = TemplatePathAt(campaign, level);
        var row = new BalancingReportRow { Level = level, Template = path[(path.LastIndexOf('/') + 1)..], GoalMinutes = campaign.GetCurrentTimeGoalForLevel(level) };
        LevelInstance? instance = null;
        try
        {
            var template = DesignerData.Load<LevelPrefab>(path);
            instance = template.Instantiate(board.transform);
            board.CurrentLevel = instance;
            board.GenerateGrid();
            instance.BindToBattlefield();
            board.CalculateDependencies();
            var run = balancing.BalanceLevel(board, row.GoalMinutes, meta, level, 0, campaign.Deck, campaign);
            balancing.UpdateExpectationsAfterLevel(campaign.Deck, instance, meta);
            row.ClearSeconds = run.ActualSeconds;
            row.EnemyLevels = [.. run.EnemyLevels];
            row.DifficultyWarnings = run.DifficultyWarnings;
            row.UCExpectation = instance.UCExpectation;
            row.ChestExpectations = [.. instance.ChestExpectations.Select(e => new ChestExpectation { ChestId = e.ChestId, Expectation = e.Expectation })];
        }
        catch (Exception e) when (e is DesignerDataException or InvalidOperationException or ArgumentException or KeyNotFoundException or IndexOutOfRangeException
                                       or NullReferenceException)
        {
            // The level stays in the report, marked, and the progression goes on without it.
            row.Failure = e.Message;
            Log.Error($"Balancing report: level {level} (\"{path}\") could not be balanced: {e.Message}");
        }
        finally
        {
            if (instance) EngineObject.DestroyImmediate(instance!.sceneObject);
            board.CurrentLevel = null;
        }

        row.UpgradeCurrencyLeft = meta.UpgradeCurrency;
        row.MissionLevel = meta.MissionLevel;
        row.CardCount = meta.Cards.Count;
        if (meta.Cards.Count > 0)
        {
            row.MinCardLevel = meta.Cards.Min(c => c.Level);
            row.MaxCardLevel = meta.Cards.Max(c => c.Level);
            row.MeanCardLevel = meta.Cards.Average(c => c.Level);
        }

        return row;
    }

    private static string JoinPath(string folder, string name) =>
        string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name.TrimStart('/');
}
