/*
 * Checks that income is paid in whole intervals, scaled by the owned cards' modulators, with the
 * unused time kept for later. AdvanceCurrencySource is run on a source made here and
 * AdvanceSCGains on the level's own passive income. Both return the gain and advance the elapsed
 * time in the save, so each calculation needs a known starting time.
 */
namespace Korvessa.Game.Tests;

/// <summary>Income over a span and per second, with the cards' modulators, as the offline progress pays it.</summary>
public sealed class OfflineIncomeTests : GameSceneFixture
{
    private static readonly UpgradableCurrencySource _source = new()
    {
        Type = UpgradableCurrencySource.CurrencySourceType.Jeep, BaseGainsPerSecond = [2], GainInterval = 10,
    };

    /// <summary>
    /// Each case adds the time before to the span and divides by the interval of 10: 7 + 25 = 32
    /// gives 3 payouts and leaves 2, while 3 + 6 = 9 pays nothing and leaves 9.
    /// </summary>
    public static TheoryData<string, float, float, int, float> SpanCases => new()
    {
        { "several payouts and a remainder", 7, 25, 3, 2 },
        { "an exact number of intervals leaves nothing over", 0, 30, 3, 0 },
        { "less than an interval pays nothing and keeps the time", 3, 6, 0, 9 },
        { "a four-hour absence", 0, 14400, 1440, 0 },
    };

    [Theory]
    [MemberData(nameof(SpanCases))]
    public void A_source_pays_whole_intervals_times_its_modulator_and_keeps_the_rest(string span, float before, float seconds, int payouts, float left)
    {
        StartGame();
        Controller.GainCard("jeep_profits", 1);
        var modulator = Controller.GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1);
        // A modulator of 1 would make both gains equal and the test would prove nothing.
        Assert.NotEqual(1, modulator);
        var save = new UpgradableCurrencySourceSave { Level = 3, ElapsedTime = before };
        // Needs its own save, because the first call changes the elapsed time of the one it is
        // given.
        var plain = new UpgradableCurrencySourceSave { Level = 3, ElapsedTime = before };

        var gain = Controller.AdvanceCurrencySource(seconds, _source, save, 0, Consts.JEEP_PROFITS_MODULATOR);
        var unmodulated = Controller.AdvanceCurrencySource(seconds, _source, plain, 0, "");

        Assert.Equal(_source.ComputeGain(3, 0) * payouts * modulator, gain);
        Assert.Equal(_source.ComputeGain(3, 0) * payouts, unmodulated);
        Assert.Equal(left, save.ElapsedTime, 3);
        Assert.Equal(left, plain.ElapsedTime, 3);
        // The text only labels the case in the test list.
        _ = span;
    }

    [Fact]
    public void Two_cards_on_the_headquarters_income_combine_in_the_order_owned_in_the_income_per_second_and_over_a_span()
    {
        StartGame();
        var deck = Controller.CurrentDeck!;
        var logistics = deck.GetCardByID("jeep_profits")!;
        var convoy = deck.GetCardByID("golden_convoy")!;
        var progression = Controller.CurrentProgressionSave!;
        progression.CardsUpgrades.Add(new CardUpgrade("jeep_profits", 1) { Level = 3 });
        // A card the deck does not know must be skipped without disturbing the two around it.
        progression.CardsUpgrades.Add(new CardUpgrade("no_such_card", 1) { Level = 9 });
        progression.CardsUpgrades.Add(new CardUpgrade("golden_convoy", 1) { Level = 2 });
        // The cards were written straight into the save, so the modulators have to be worked out
        // again before they are read.
        Controller.RefreshModulators();
        var level = Controller.CurrentLevelSave!.PassiveIncomeSave;
        level.Level = 4;
        level.ElapsedTime = 0;
        var source = Controller.PassiveIncomeSource!;

        // Starts from the neutral value and applies the cards in the order they were added,
        // jeep_profits at level 3 and then golden_convoy at level 2.
        var expected = convoy.ApplyModulator(logistics.ApplyModulator(logistics.NeutralModulator, 3), 2);
        Assert.Equal(expected, Controller.GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1));
        Assert.Equal(source.ComputeGainPerSecond(4, 0) * expected, Controller.GetCurrentGPS());
        var balance = Controller.SoftCurrencyBalance;
        // From zero elapsed time, 6.5 intervals make 6 payouts; the half interval pays nothing.
        Assert.Equal(source.ComputeGain(4, 0) * 6 * expected, Controller.AdvanceSCGains(source.GainInterval * 6.5f));
        Assert.Equal(balance, Controller.SoftCurrencyBalance); // counted, not paid
    }
}
