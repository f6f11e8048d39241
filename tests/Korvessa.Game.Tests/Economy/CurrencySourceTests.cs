/*
 * Pins the economy formulas of a currency source (gain, cost, steps and levels an amount buys) and
 * the lookups and prices of a campaign. Source builds the source under test, while costs take
 * their growth factor from the campaign the constructor puts on the fake host. Expected values are
 * literal numbers, so a change of formula or rounding shows up here.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CurrencySourceTests : IDisposable
{
    private readonly FakeEconomyHost _host = new();

    /// <summary>
    /// The first source place grows by 1.4 per level, the second by 2.
    /// </summary>
    public CurrencySourceTests() => _host.CurrentCampaign = TestData.Campaign(TestData.Deck([]), [1.4f, 2f]);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Base gains are listed by rank: 3 at rank 0, 5 at rank 1.
    /// </summary>
    private static UpgradableCurrencySource Source(int[]? steps = null, double baseCost = 70) =>
        new() { Type = UpgradableCurrencySource.CurrencySourceType.Jeep, BaseGainsPerSecond = [3, 5], BaseCost = baseCost, StepMultipliers = steps ?? [] };

    /// <summary>
    /// Gain is level × base gain × step factor. The factor is 1 below level 10; without a table
    /// each step then adds 2, so level 10 gets 20 and level 20 gets 40.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(9, 0, 27)]
    [InlineData(10, 0, 10 * 3 * 20)]
    [InlineData(20, 0, 20 * 3 * 40)]
    [InlineData(9, 1, 45)]
    public void Gain_per_second_without_a_step_table(int level, int rank, double expected) =>
        Assert.Equal(expected, Source().ComputeGainPerSecond(level, rank).ToLossyDouble(), 9);

    [Fact]
    public void Step_multipliers_cycle_and_scale_the_gain()
    {
        var source = Source([1, 3]);
        Assert.Equal([1, 3, 1, 3], Enumerable.Range(0, 4).Select(source.GetMultiplierForStep));
        // Level 10 sums the multipliers of steps 0 to 9: 5 × (1 + 3).
        Assert.Equal(10 * 3 * 20, source.ComputeGainPerSecond(10, 0).ToLossyDouble(), 9);
        // ComputeGain covers ten seconds, the value GetInterval returns.
        Assert.Equal(10 * 3 * 20 * 10, source.ComputeGain(10, 0).ToLossyDouble(), 9);
        Assert.Equal(2, Source().GetMultiplierForStep(7));
    }

    /// <summary>
    /// Cost is 70 × 1.4^(level − 1), rounded: level 3 gives 137.2, kept as 137, and level 11 gives
    /// about 2025, kept as 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 70)]
    [InlineData(2, 98)]
    [InlineData(3, 137)]
    [InlineData(11, 2000)]
    public void Cost_grows_by_the_campaign_multiplicator(int level, double expected) =>
        Assert.Equal(expected, Source().GetCostAtLevel(level, 0).ToLossyDouble());

    [Fact]
    public void Cost_uses_the_multiplicator_of_the_source_place_in_the_level()
    {
        // Place 1 uses the factor 2: 70 × 2² = 280.
        Assert.Equal(280, Source().GetCostAtLevel(3, 1).ToLossyDouble());
        // Past the table the last multiplicator repeats.
        Assert.Equal(280, Source().GetCostAtLevel(3, 7).ToLossyDouble());
        // 70 × 2^24 = 1,174,405,120, kept to one decimal of the mantissa.
        Assert.Equal(new HugeNumber(1.2e9), Source().GetCostAtLevel(25, 1));
    }

    [Fact]
    public void Cost_of_a_range()
    {
        var source = Source();
        // The end level is excluded, so 1 to 4 pays for levels 1, 2 and 3. Equal ends still pay
        // for that one level.
        Assert.Equal(98, source.GetCostForRange(2, 2, 0).ToLossyDouble());
        Assert.Equal(70 + 98 + 137, source.GetCostForRange(1, 4, 0).ToLossyDouble());
        var e = Assert.Throws<ArgumentException>(() => source.GetCostForRange(4, 3, 0));
        Assert.Equal("End level must be equal or higher than Start Level", e.Message);
    }

    /// <summary>
    /// The amount must exceed the running cost of 70, 168, then about 305: 168 buys one level, 169
    /// two. Clamping stops at the next step, so level 8 buys 2 and level 10 buys 10.
    /// </summary>
    [Theory]
    [InlineData(1, 70, false, 0)]
    [InlineData(1, 98, false, 1)]
    [InlineData(1, 168, false, 1)]
    [InlineData(1, 169, false, 2)]
    [InlineData(8, 1e12, true, 2)]
    [InlineData(10, 1e30, true, 10)]
    [InlineData(1, 305.5, false, 3)]
    public void Levels_an_amount_buys(int level, double amount, bool clamp, int expected) =>
        Assert.Equal(expected, Source().GetNbLevelBuyableForSoftCurrency(level, amount, clamp, 0));

    [Fact]
    public void Unclamped_buying_goes_past_the_step() =>
        Assert.True(Source().GetNbLevelBuyableForSoftCurrency(8, 1e12, false, 0) > 10);

    /// <summary>
    /// Steps lie ten levels apart and a step level opens its own range: level 25 is (25 − 20) / 10
    /// = 0.5 of the way.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 0f)]
    [InlineData(9, 0, 10, 0.9f)]
    [InlineData(10, 10, 20, 0f)]
    [InlineData(25, 20, 30, 0.5f)]
    public void A_level_lies_between_its_current_and_next_step_at_its_progression_ratio(int level, int current, int next, float ratio)
    {
        var source = Source();
        Assert.Equal(current, source.CurrentStep(level));
        Assert.Equal(next, source.NextStepLevel(level));
        Assert.Equal(ratio, source.GetProgressionRatio(level), 5);
        Assert.Equal(5, source.GetUpgradeCurrencyForStep(level));
        Assert.Equal(10f, source.GetInterval(level));
    }

    [Fact]
    public void Campaign_lookups_and_prices()
    {
        var jeep = Source();
        var wolf = new UpgradableCurrencySource { Type = UpgradableCurrencySource.CurrencySourceType.Wolf };
        var campaign = new CampaignDefinition
        {
            CurrencySources = [jeep, wolf],
            SoldierToBuy = new LevelPlayerUnitData { InitialPrice = 10, Multiplier = 1.5 },
        };
        Assert.Same(wolf, campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Wolf));
        // A type the campaign lacks falls back to the first source.
        Assert.Same(jeep, campaign.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Lion));

        Assert.Equal([1, 1, 2, 2, 3], new[] { 0, 9, 10, 19, 20 }.Select(campaign.GetMergeLevelPerSpawn));
        // 10 × 1.5^n, rounded: 22.5 becomes 22 and 33.75 becomes 34.
        Assert.Equal([10, 15, 22, 34], Enumerable.Range(0, 4).Select(i => campaign.GetPricePerSpawn(null, i).ToLossyDouble()));

        Assert.Equal(1f, campaign.GetCurrentTimeGoalForLevel(1));
        Assert.Equal(45f, campaign.GetCurrentTimeGoalForLevel(4));
        Assert.Equal(1440f, campaign.GetCurrentTimeGoalForLevel(99));
        // No multiplicators were set on this campaign, so these are its defaults.
        Assert.Equal(1.4f, campaign.GetSCSourcesCostMultiplicator(0));
        Assert.Equal(3.0f, campaign.GetSCSourcesCostMultiplicator(42));
    }

    [Fact]
    public void Dump_values_logs_forty_levels_of_the_first_source()
    {
        var campaign = new CampaignDefinition { CurrencySources = [Source()] };
        using var cap = Log.Capture();
        campaign.DumpValues();
        // Without the trim, the closing line break would count as a 41st line.
        var lines = Assert.Single(cap.Messages).TrimEnd('\n').Split('\n');
        Assert.Equal(40, lines.Length);
        // Columns are level, gain per second, gain per interval and cost.
        Assert.Equal("1\t3\t30\t70", lines[0]);
        Assert.Equal("10\t600\t6000\t1400", lines[9]);
    }
}
