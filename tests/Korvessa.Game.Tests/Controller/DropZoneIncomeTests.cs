/*
 * Covers how drop zones earn, when they may be automated and how their timers survive a save. The
 * fixture begins a game and lays out zones on the board; the tests then change a zone or its saved
 * record and read the income from the controller. A liberated zone counts in the income per
 * second, but over a span of time only an automated one is paid. Zone and level save share the
 * same record object, so a timer set through one is seen by the other.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The zones' part of the income, the automation conditions, the saved timers and the taps on a zone.</summary>
public sealed class DropZoneIncomeTests : DropZoneFixture
{
    /// <summary>
    /// Base gain per second of one zone in these tests, before the controller's Wolf modulator is
    /// applied.
    /// </summary>
    private const double WolfGps = 2;

    [Fact]
    public void A_liberated_zone_counts_in_the_income_per_second_and_only_an_automated_one_earns_over_a_span()
    {
        Begin();
        PlayZones([], (1.5f, 11.5f), (4.5f, 13.5f));
        var zones = Board.CurrentLevel!.DropZones;
        // Taken before any zone is liberated, so that what is added later can only come from the
        // zones.
        var passive = Controller.GetCurrentGPS().ToLossyDouble();
        // Liberated without their chest: its cards would change the modulators.
        zones[0].OnLiberate();
        zones[1].OnLiberate();
        zones[1].Automate();
        // Both zones count here although just one is automated: 2 zones × 2 per second × the
        // modulator.
        Assert.Equal(passive + 2 * WolfGps * Controller.GetModulator("Wolf", 1), Controller.GetCurrentGPS().ToLossyDouble(), 6);

        // Equal timers make the automation the one difference between the zones: after 40 s more,
        // both have reached 45 s.
        zones[0].Save!.ElapsedTime = zones[1].Save!.ElapsedTime = 5f;
        var jeep = Controller.PassiveIncomeSource!;
        var headquarters = Level.PassiveIncomeSave;
        // The headquarters pay whole intervals only, counted from the time already on their timer,
        // so that share is worked out apart from the zones.
        var expectedHq = jeep.ComputeGain(headquarters.Level, 0).ToLossyDouble() * Math.Floor((headquarters.ElapsedTime + 40f) / jeep.GainInterval)
                         * Controller.GetModulator(Consts.JEEP_PROFITS_MODULATOR, 1);
        var gains = Controller.AdvanceSCGains(40f).ToLossyDouble();
        // The automated zone's 45 s hold exactly three gains, one per 15 s, which is why its timer
        // ends at 0. The manual zone adds nothing to the sum and its timer runs on to 45.
        Assert.Equal(expectedHq + 3 * Gain(), gains, 6);
        Assert.Equal(45f, zones[0].Save!.ElapsedTime);
        Assert.Equal(0f, zones[1].Save!.ElapsedTime);
    }

    [Fact]
    public void A_held_or_cleared_zone_adds_nothing_to_the_income()
    {
        Begin();
        var before = Controller.GetCurrentGPS();
        PlayZones([(1, 11)]);
        Assert.Equal(before, Controller.GetCurrentGPS());
        Assert.Equal(0f, Zone.Save!.ElapsedTime);
        // Even a span far longer than a zone's interval must not start the timer of a zone that is
        // not liberated.
        Controller.AdvanceSCGains(100f);
        Assert.Equal(0f, Zone.Save.ElapsedTime);
    }

    // Card at level 1, automation at level 3; upgrades cost 10 then 20 and take 2 then 4 copies.
    [Theory]
    [InlineData(1, 6, 30, true)]
    [InlineData(1, 5, 30, false)]
    [InlineData(1, 6, 29, false)]
    [InlineData(2, 4, 20, true)]
    [InlineData(2, 4, 19, false)]
    [InlineData(3, 0, 0, true)]
    public void A_zone_can_be_automated_when_its_card_is_at_the_level_or_its_copies_and_the_currency_take_it_there(
        int level, int duplicates, long currency, bool expected)
    {
        Begin();
        PlayZones([]);
        UseCheapDeck();
        // From level 1 both upgrades are needed: 2 + 4 = 6 copies and 10 + 20 = 30 currency, so 5
        // copies or 29 currency fail. From level 2 the second alone is left, 4 copies and 20
        // currency. At level 3 nothing more is needed.
        Controller.CurrentProgressionSave!.CardsUpgrades.Add(new CardUpgrade("wolf_pack", duplicates) { Level = level });
        Controller.SetUpgradeCurrency(currency);
        Assert.Equal(expected, Zone.CanBeAutomated());
    }

    [Fact]
    public void A_zone_without_its_card_or_already_automated_cannot_be_automated()
    {
        BeginLiberated();
        UseCheapDeck();
        Controller.SetUpgradeCurrency(1000);
        // Plenty of currency does not help while the progression has no record of the zone's card.
        Assert.False(Zone.CanBeAutomated());
        Controller.CurrentProgressionSave!.CardsUpgrades.Add(new CardUpgrade("wolf_pack", 50) { Level = 3 });
        Assert.True(Zone.CanBeAutomated());
        Zone.Automate();
        Assert.False(Zone.CanBeAutomated());
    }

    [Fact]
    public void A_saved_zone_resumes_its_timer_with_a_due_crate_already_landed()
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = 2;
        save.CampaignProgression.CurrentLevelIndex = 1;
        save.CampaignLevel.NotANewLevel = true;
        // 16 s is past the 15 s interval, so this zone's crate is due on loading; the next zone,
        // at 4 s, still has to wait.
        save.CampaignLevel.DropZones.Add(new DropZoneSave { Liberated = true, ElapsedTime = 16f, Level = 3 });
        save.CampaignLevel.DropZones.Add(new DropZoneSave { Liberated = true, ElapsedTime = 4f });
        WriteSave(save);
        Begin();
        var zones = Board.CurrentLevel!.DropZones;
        var due = zones[0];
        Assert.True(due.ReadyToCollect);
        Assert.True(due.CrateIsHere);
        Assert.True(due.Crate!.sceneObject.activeSelf);
        Assert.Equal(due.CrateHolder!.position.Y + 0.1f, due.Crate.transform.position.Y, 3);
        Assert.Equal(3, due.Save!.Level);

        var waiting = zones[1];
        Assert.False(waiting.CrateIsHere);
        var elapsed = waiting.Save!.ElapsedTime;
        // Starting the game runs some frames and the timer moves with them, so a range is checked
        // here and the exact step is measured from the value just read.
        Assert.InRange(elapsed, 4f, 6f);
        StepFor(2f);
        Assert.Equal(elapsed + 2f, waiting.Save.ElapsedTime, 3);
        // The zone must count on the level's own record; on a copy, its progress would be missing
        // from the next save.
        Assert.Same(Level.DropZones[1], waiting.Save);
    }

    [Fact]
    public void A_tap_collects_a_ready_manual_zone_but_never_an_automated_one_early()
    {
        BeginLiberated();
        StepFor(2f);
        var start = Balance;
        Zone.Automate();
        // Starting the timer from zero keeps the zone far from its next payout during the second
        // that follows.
        Zone.Save!.ElapsedTime = 0f;
        StepFor(1f);
        Tap(1.5f, 11.5f);
        Assert.Equal(start, Balance);
        // A collection would have reset the timer. A value just over one second, with room for the
        // frames of the tap, shows that the tap left it alone.
        Assert.InRange(Zone.Save.ElapsedTime, 1f, 1.3f);
    }

    /// <summary>
    /// Press and release fall on the same screen point, so the gesture is a tap and not a drag.
    /// </summary>
    private void Tap(float x, float z)
    {
        Down(ScreenOf(x, z));
        Up(ScreenOf(x, z));
    }

    /// <summary>
    /// Replaces the current deck, so it must come after the game has begun. Cards and chests are
    /// kept, and the same cheap scheme serves all four rarities, so the costs do not depend on the
    /// rarity of the zone's card.
    /// </summary>
    private void UseCheapDeck()
    {
        var deck = Controller.CurrentDeck!;
        var scheme = new CardUpgradeScheme { DuplicatesRequired = new DesignedProgression(2, 4, 8), UCCost = new DesignedProgression(10, 20, 40) };
        Controller.CurrentDeck = new CardsDeck
        {
            Deck = deck.Deck,
            Chests = deck.Chests,
            CommonCardUpgradeScheme = scheme,
            UnCommonCardUpgradeScheme = scheme,
            RareCardUpgradeScheme = scheme,
            LegendaryCardUpgradeScheme = scheme,
        };
    }
}
