using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The balancing's own arithmetic: a soldier's damage over its life, the level chosen for a goal, the force's merge level, the income sources.</summary>
public sealed class BalancingFormulaTests : BalancingFixture
{
    public static TheoryData<double, double, double, double, double, double, double, float> ActualDps => new()
    {
        // interval, dps, hp, cooldown, enemy interval, enemy dps → actual dps, wounded ratio
        { 1, 10, 100, 5, 2, 10, 10.0 * 1 * 10 / 15, 5f / 15 },
        { 1, 10, 100, 5, 2, 0, 10, 0 },
        // hits of 200 on 100 hit points: dead before the first shot
        { 1, 10, 100, 5, 2, 100, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ActualDps))]
    public void A_soldiers_actual_damage_spreads_a_life_of_shots_over_the_life_and_the_recovery(double interval, double dps, double hp, double cooldown,
        double enemyInterval, double enemyDps, double expected, float expectedRatio)
    {
        var actual = Balancing.GetPlayerUnitActualDPS(interval, dps, hp, cooldown, enemyInterval, enemyDps, out var wounded);

        Assert.Equal(expected, actual, 9);
        Assert.Equal(expectedRatio, wounded, 6);
    }

    [Theory]
    [InlineData(9, 2, 8)]
    [InlineData(10, 2, 8)]
    [InlineData(11, 3, 12)]
    public void Of_killing_times_4_8_12_the_one_closest_to_the_goal_wins_and_the_lower_on_a_tie(double goal, int level, double time)
    {
        // The search stops at level 3, the first whose time reaches the goal.
        Assert.Equal(level, Balancing.ChooseLevel(3, 8, 12, goal, out var actual));
        Assert.Equal(time, actual);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    [InlineData(1000, 10)]
    public void The_forces_merge_level_is_the_log_of_its_unit_count_plus_one(int units, int level) =>
        Assert.Equal(level, Balancing.GetLevelFromUnitCounts(units));

    [Theory]
    // Unarmed target: the actual damage is the force's own (3 a second). Hit points 12 × 3^(L−1): 4 s, 12 s, 36 s.
    [InlineData(3, 1, 4)]
    [InlineData(8, 1, 4)]
    [InlineData(9, 2, 12)]
    [InlineData(30, 3, 36)]
    [InlineData(0, 1, 4)]
    public void The_level_found_for_a_goal_is_the_one_whose_killing_time_is_closest(float goal, int level, double time)
    {
        Play(1, At(3, 12, Kind(hp: 12, dps: 0), name: "Target"));

        var found = Balancing.FindLevelForGoal(Named("Target"), Soldier, 3, 1, goal, out var actual, 0.3f);

        Assert.Equal((level, time), (found, actual));
    }

    [Fact]
    public void An_enemy_the_force_cannot_outlast_gets_level_1_a_time_of_0_and_a_warning()
    {
        // One shot of 300 against a soldier of 3 hit points: it never fires back.
        Play(1, At(3, 12, Kind(hp: 12, dps: 300), name: "Juggernaut"));
        using var log = Log.Capture();

        var found = Balancing.FindLevelForGoal(Named("Juggernaut"), Soldier, 3, 1, 60, out var actual, 0.3f);

        Assert.Equal((1, 0.0), (found, actual));
        Assert.Contains("Juggernaut" + Balancing.TooHardcoreWarning, log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_level_search_stops_at_the_level_cap_when_no_level_reaches_the_goal()
    {
        Play(1, At(3, 12, Kind(hp: 12, dps: 0), name: "Target"));
        Balancing.MaxEnemyLevel = 40;
        using var log = Log.Capture();

        // An endless goal: without the cap the search would run until the hit points overflow, far past the cap.
        var found = Balancing.FindLevelForGoal(Named("Target"), Soldier, 3, 1, float.PositiveInfinity, out var actual, 0.3f);

        // Levels 39 and 40 are as far from an endless goal: the lower wins.
        Assert.Equal(39, found);
        Assert.Equal(12 * Math.Pow(3, 38) / 3, actual, 1e-6 * actual);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("level cap 40", StringComparison.Ordinal));
    }

    [Fact]
    public void Income_counts_the_sources_up_to_the_first_still_held_and_the_cheapest_upgrade_keeps_the_earlier_on_a_tie()
    {
        var jeep = Campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep);
        var wolf = Campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Wolf);
        BalancingSource[] sources = [new(-1, jeep, 1), new(3, wolf, 2), new(-1, wolf, 1)];
        int[] levels = [2, 1, 1], ranks = [0, 1, 0];

        // Before the zone's holder (order 3) is killed, the zone and every source after it earn nothing.
        Assert.Equal(jeep.ComputeGainPerSecond(2, 0), Balancing.ComputeGPSAtEnemyOrder(3, levels, ranks, sources));
        Assert.Equal(jeep.ComputeGainPerSecond(2, 0) + wolf.ComputeGainPerSecond(1, 1) * 2 + wolf.ComputeGainPerSecond(1, 0),
            Balancing.ComputeGPSAtEnemyOrder(4, levels, ranks, sources));

        Assert.Equal(jeep.GetCostAtLevel(2, 0), Balancing.GetCheapestSCUpgrade(3, levels, sources, out var cheapest));
        Assert.Equal(0, cheapest);
        BalancingSource[] twins = [new(-1, wolf, 1), new(-1, wolf, 1)];
        Balancing.GetCheapestSCUpgrade(0, [1, 1], twins, out cheapest);
        Assert.Equal(0, cheapest);

        var none = Balancing.GetCheapestSCUpgrade(-1, levels, sources, out cheapest);
        Assert.Equal(0, cheapest);
        Assert.True(none > new HugeNumber(1e300) * new HugeNumber(1e300));
    }
}
