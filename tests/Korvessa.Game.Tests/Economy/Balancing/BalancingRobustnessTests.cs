/*
 * Runs the balancing under repetition and under bad data. The first tests balance the same level
 * twice around extra random draws and check both the outcome and the state in which the shared
 * generator is left. The others supply prices, a friction curve or a level without enemies that
 * could stall the simulation, and require a logged message and a finished run. Levels are set up
 * with Play before Balance is called.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The balancing gives the same level again for the same seed and save, and bad data never hangs it.</summary>
public sealed class BalancingRobustnessTests : BalancingFixture
{
    /// <summary>
    /// Copies loot and zone chests out at once, because the next balancing writes to the same
    /// enemies and zones. An enemy without loot stays in the list as null, so a drop moving to
    /// another enemy is noticed.
    /// </summary>
    private (int[] Levels, string?[] Loot, string[] Zones, string Report) Outcome(BalancingRun run) => (run.EnemyLevels,
        [.. Enemies.OrderBy(e => e.UniqueOrder).Select(e => e.DeathLoot() is { } r ? $"{r.Type} {r.Amount} {r.ID}" : null)],
        [.. Board.ListAllDropZones().Select(z => z.ChestID)], run.Report);

    [Fact]
    public void The_same_level_and_campaign_level_balance_alike_whatever_was_drawn_in_between()
    {
        Play(DesignerData.Load<LevelPrefab>("Levels/Level05"));
        var first = Outcome(Balance(campaignLevel: 8, goalMinutes: 480));
        // What a popup's wheel or chest would draw before the next binding.
        for (var i = 0; i < 37; i++) SharedRandom.Range(0f, 1f);

        var second = Outcome(Balance(campaignLevel: 8, goalMinutes: 480));

        Assert.Equal(first.Levels, second.Levels);
        Assert.Equal(first.Loot, second.Loot);
        Assert.Equal(first.Zones, second.Zones);
        Assert.Equal(first.Report, second.Report);
        Assert.Contains(first.Loot, l => l is not null);
    }

    [Fact]
    public void A_program_started_with_a_fixed_seed_keeps_its_sequence_and_otherwise_the_generator_goes_on_from_the_clock()
    {
        Play(DesignerData.Load<LevelPrefab>("Levels/Level01"));
        SharedRandom.InitState(7);
        var seeded = SharedRandom.CurrentState;
        // A process-wide switch, hence the finally: left on, it would change how later tests find
        // the generator.
        SharedRandom.IsFixedSeed = true;
        try
        {
            Balance();
            Assert.Equal(seeded, SharedRandom.CurrentState);
        }
        finally
        {
            SharedRandom.IsFixedSeed = false;
        }

        Balance();
        var level = Board.CurrentLevel!;
        // Rebuilds the state that the drop zone card draw starts from, level seed plus 5. After a
        // run without a fixed seed the generator must stand neither there nor at the earlier
        // seeded state.
        SharedRandom.InitState(level.Seed + 5);
        var balancingSeed = SharedRandom.CurrentState;
        Balance();
        Assert.NotEqual(seeded, SharedRandom.CurrentState);
        Assert.NotEqual(balancingSeed, SharedRandom.CurrentState);
    }

    [Fact]
    public void A_bank_that_prices_no_longer_dent_stops_buying_at_the_round_limit_and_says_so()
    {
        // A soldier for 1 that never gets dearer, against kills worth 10^30: every round buys one and the bank never drops.
        Campaign = CampaignWith(("SoldierToBuy", """{"Prefab":"Units/Rifleman","InitialPrice":{"m":1},"Multiplier":1}"""));
        Balancing.KillGainSCPerHP = 1e30f;
        Balancing.MaxPurchaseRounds = 500;
        Play(1, Placed(3, 10, Kind(dps: 0), "First"), Placed(3, 11, Kind(dps: 0), "Second"));
        using var log = Log.Capture();

        var run = Balance();

        // The starting soldier, then 500 rounds after each kill.
        Assert.Equal(1 + 2 * 500, run.Purchases);
        // Both kills run into the limit, yet the warning must appear once, not once per kill.
        Assert.Single(log.At(LogLevel.Warning), m => m.Contains("purchases stopped after 500 rounds", StringComparison.Ordinal));
        Assert.Equal(2, run.EnemyLevels.Length);
    }

    [Fact]
    public void A_friction_curve_that_gives_nothing_logs_the_goal_error_and_balances_on_with_zero_targets()
    {
        Play(1, Placed(3, 10, Kind(), "First"), Placed(3, 11, Kind(), "Second"));
        // Past the loading checks: a curve changed at run time.
        Board.CurrentLevel!.FrictionEvolution = new AnimationCurve { Keys = [new Keyframe(0, 0)] };
        using var log = Log.Capture();

        var run = Balance();

        Assert.Contains(Balancing.GoalIsZeroError, log.At(LogLevel.Error));
        Assert.Equal([1, 1], run.EnemyLevels);
        Assert.All(run.Report.Split('\n').Where(l => l.Contains("Tgt:", StringComparison.Ordinal)), l => Assert.Contains("Tgt:0.00 ", l));
    }

    [Fact]
    public void A_level_without_enemies_logs_the_goal_error_and_still_expects_its_section_chests()
    {
        Play(2);
        using var log = Log.Capture();

        var run = Balance();

        Assert.Contains(Balancing.GoalIsZeroError, log.At(LogLevel.Error));
        Assert.Empty(run.EnemyLevels);
        // Shop chests land in the same expectations, so they are taken off; the remaining 2 are
        // the section chests.
        Assert.Equal(2, run.ChestExpectations.Where(e => e.ChestId == Campaign.Deck.Chests[0].ID || e.ChestId == Campaign.Deck.Chests[1].ID).Sum(e => e.Expectation) -
            ShopChests(run));
    }

    /// <summary>
    /// Works out the shop's chests from the goal in hours, the chests offered per hour and the
    /// percentage collected. The silver share and the rest are rounded separately, half to even, so
    /// the sum can differ from the rounded total: 5 collected with a silver share of 50 percent
    /// gives 2.5 and 2.5, hence 2 + 2 = 4.
    /// </summary>
    private int ShopChests(BalancingRun run)
    {
        var supply = Campaign.ChestsSupply;
        var collected = run.TimeGoalMinutes / 60.0 * (supply.FreePerHours + supply.RVPerHours) * Balancing.ShopChestPercentCollect / 100.0;
        var silver = Campaign.SilverChestProbability * collected / 100.0;
        return (int)Math.Round(collected - silver, MidpointRounding.ToEven) + (int)Math.Round(silver, MidpointRounding.ToEven);
    }
}
