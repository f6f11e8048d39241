/*
 * Checks what the game leaves on a level after binding it: enemy levels, loot, drop zone cards and
 * chests. Each test writes a level save, calls Begin, which binds the level and so runs the
 * balancing, then compares the board with the run kept in Balancing.LastRun. Two tests then
 * balance a second time, directly or through a restart, and require the same result. The save has
 * to be written before Begin.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The game balances each level it binds, for the progression's campaign level and its time goal.</summary>
public sealed class BalancingOnBindTests : BoardFixture
{
    private static BalancingRun LastRun => Balancing.Instance!.LastRun!;

    /// <summary>
    /// Sorted by UniqueOrder so that position i here matches position i of the run's EnemyLevels.
    /// Inactive enemies are included, while Unbreakable and PassThrough ones are left out because
    /// the run holds no level for them.
    /// </summary>
    private List<EnemyUnit> BalancedEnemies() => [.. Board.CurrentLevel!.EnemiesRoot!.sceneObject.GetComponentsInChildren<EnemyUnit>(true)
        .Where(e => e.Type is not (EnemyType.Unbreakable or EnemyType.PassThrough)).OrderBy(e => e.UniqueOrder)];

    [Fact]
    public void The_bound_level_is_balanced_for_the_campaign_level_and_its_goal_and_rebalancing_it_gives_the_same_levels()
    {
        WriteRegularLevelSave(5, 4);
        Begin();

        Assert.Equal((5, "Level05"), (LastRun.CampaignLevel, LastRun.TemplateName));
        Assert.Equal(Game.CurrentCampaignDefinition!.GetCurrentTimeGoalForLevel(5), LastRun.TimeGoalMinutes);
        Assert.Equal(BalancedEnemies().Select(e => e.Level), LastRun.EnemyLevels);
        Assert.Contains(LastRun.EnemyLevels, l => l > 1);
        Assert.NotEmpty(Board.StartingUnits);
        Assert.All(Board.StartingUnits, e => Assert.Equal(1, e.Order));
        // Kept before rebalancing, because LastRun is looked up afresh at each use and would then
        // give the second run.
        var bound = LastRun.EnemyLevels;

        Board.BalanceLevel();

        Assert.Equal(bound, LastRun.EnemyLevels);
        Assert.Equal(bound, BalancedEnemies().Select(e => e.Level));
    }

    [Fact]
    public void The_bound_levels_drop_zones_get_their_cards_from_the_expectation_in_the_boards_order_before_the_save_is_read()
    {
        WriteRegularLevelSave(5, 4);
        Begin();

        var meta = Game.CurrentProgressionSave!.MetaProgress;
        var zones = Board.ListAllDropZones();
        Assert.NotEmpty(zones);
        var uses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var zone in zones)
        {
            var card = zone.CardToAutomate!;
            uses[card.ID] = uses.GetValueOrDefault(card.ID) + 1;
            // The nth zone with the same card asks for the expected level plus n: with 3 expected,
            // the second zone wants 5, or 4 if the card has four designed values.
            var wanted = meta.GetExpectedLevel(card.ID) + uses[card.ID];
            if (card.VType == CardDefinition.ValueType.Designed && card.NbDesignedValues > 0) wanted = Math.Min(wanted, card.NbDesignedValues);
            Assert.Equal(wanted, zone.CardLevelRequiredToAutomate);
        }

        // The simulated player's income sources are the zones' cards as assigned.
        Assert.Equal(zones.Count + 1, LastRun.SourcesAvailableAfter.Length);
    }

    [Fact]
    public void A_restarted_level_is_balanced_again_to_the_same_levels_loot_zone_cards_and_chests_whatever_was_drawn_in_between()
    {
        WriteRegularLevelSave(5, 4);
        Begin();
        var first = Snapshot();

        // Moves the shared generator on, so the restart can't match merely by continuing from the
        // same state.
        for (var i = 0; i < 7; i++) SharedRandom.Range(0, 100);
        Game.RestartLevel();
        EngineLoop.Step(Frame);

        Assert.Equal(first, Snapshot());
    }

    private string Snapshot() => string.Join("\n",
        BalancedEnemies().Select(e => $"{e.name} {e.Level} {e.DeathLoot()?.Type} {e.DeathLoot()?.ID} {e.DeathLoot()?.Amount}")
            .Concat(Board.ListAllDropZones().Select(z => $"zone {z.IndexInLevel} {z.CardToAutomate?.ID} {z.CardLevelRequiredToAutomate} {z.ChestID}"))
            .Concat(Board.CurrentLevel!.ChestExpectations.Select(c => $"expects {c.ChestId} {c.Expectation}")));
}
