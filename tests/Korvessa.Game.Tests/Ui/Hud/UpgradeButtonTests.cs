/*
 * Drives the button that buys levels of a currency source and checks what it offers, charges,
 * saves and reports. StartAt starts the game, writes a level and a balance into the save and
 * refreshes the button, after which a test reads the labels or taps. Levels are grouped in steps
 * of ten: an offer stops at the next multiple of ten, and reaching it pays upgrade currency and
 * sends step events. The last test links a button of its own to a drop zone instead of using the
 * headquarters' one.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The headquarters' level-up button, on the campaign's own source (base cost 70, ×1.4 a level).</summary>
public sealed class UpgradeButtonTests : GameSceneFixture
{
    /// <summary>
    /// Most expected costs are asked of this source, so they follow the campaign's tuning; the
    /// tests that write 70 depend on its base cost.
    /// </summary>
    private UpgradableCurrencySource Source => Settings.MainCampaignDefinition!.GetCurrencySource(UpgradableCurrencySource.CurrencySourceType.Jeep);

    private UpgradableCurrencySourceSave Record => Save.CampaignLevel.PassiveIncomeSave;

    private UpgradeButton StartAt(int level, HugeNumber balance)
    {
        StartGame();
        Record.Level = level;
        // Level and balance go straight into the save, so the button is refreshed by hand before
        // its labels are read.
        Controller.CurrentLevelSave!.SoftCurrencyBalance = balance;
        var button = UIController.Instance!.IncomeUI!.LevelUpButton!;
        button.Refresh();
        return button;
    }

    /// <summary>
    /// The prefix would also match keys that carry details after a colon; the provider filter keeps
    /// those sent elsewhere out of the count.
    /// </summary>
    private IEnumerable<SentEvent> Steps => Hub.Sent.Where(e => e.Key.StartsWith("UpgradeCurrencySource", StringComparison.Ordinal) && e.Providers?[0] == "GoogleVelalytics");

    [Fact]
    public void A_balance_equal_to_the_next_cost_offers_one_level_and_spends_it_all()
    {
        var button = StartAt(1, 70);

        Assert.Equal(ButtonColor.Green, button.KVButton!.Color);
        Assert.Equal("Lvl Up (+1)", button._nbIncreasesText!.text);
        Assert.Equal("<sprite index=2> 70", button._increasesPriceText!.text);
        Assert.Equal("1", button._levelText!.text);

        button.OnBuyButtonClicked();

        Assert.Equal(2, Record.Level);
        Assert.Equal(HugeNumber.Zero, Controller.SoftCurrencyBalance);
        Assert.Equal("2", button._levelText.text);
        // Level 2 lies inside the first step, so no step event is due.
        Assert.Empty(Steps);
    }

    [Fact]
    public void An_offer_stops_at_the_next_step_and_reaching_it_pays_upgrade_currency()
    {
        // The balance would pay for 20 levels, from 7 to 27, yet the offer must stop at 10, hence
        // +3. The range cost covers the purchases made at levels 7, 8 and 9.
        var button = StartAt(7, Source.GetCostForRange(7, 27, 0));
        var upgrade = Save.CampaignProgression.UpgradeCurrencyBalance;

        Assert.Equal("Lvl Up (+3)", button._nbIncreasesText!.text);
        Assert.Equal(Source.GetCostForRange(7, 10, 0), button.CachedUpgrade.Cost);
        Assert.True(button.KVButton!.Shine);

        var clicked = 0;
        button.OnButtonClicked += () => clicked++;
        button.OnBuyButtonClicked();

        Assert.Equal(10, Record.Level);
        Assert.Equal(1, clicked);
        Assert.Equal(upgrade + Source.UCPerStep, Save.CampaignProgression.UpgradeCurrencyBalance);
        var step = Assert.Single(Steps);
        Assert.Equal("UpgradeCurrencySource", step.Key);
        var level = Save.CampaignProgression.CurrentLevel;
        // The same step also goes to a second provider, with the campaign level, source and step
        // index packed into the key.
        Assert.Contains(Hub.Sent, e => e.Providers?[0] == "GameAnalytics" && e.Key == $"UpgradeCurrencySource:{level}:HQ:0");
        Assert.Equal(0f, step.Value);
        Assert.Equal("HQ", step.Parameters!["Source"]);
        Assert.Equal("HQ", step.Parameters["CardToAutomate"]);
        Assert.Equal(Save.CampaignProgression.CurrentLevel, Convert.ToInt32(step.Parameters["LevelIdx"], System.Globalization.CultureInfo.InvariantCulture));
        // Steps are counted from 0, so reaching level 10 reports 0. Convert accepts whichever
        // numeric type the untyped parameter holds.
        Assert.Equal(0, Convert.ToInt32(step.Parameters["Step"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0f, button._fillBarImage!.fillAmount); // a new step starts empty
    }

    [Fact]
    public void Three_affordable_levels_from_level_17_reach_the_step_so_the_offer_shines_and_the_prevision_is_full()
    {
        var button = StartAt(17, Source.GetCostForRange(17, 20, 0) + 1);

        Assert.Equal(3, button.CachedUpgrade.Levels);
        Assert.True(button.KVButton!.Shine);
        Assert.Equal(1f, button._fillBarPrevision!.fillAmount, 4);
        // Level 17 is 7 levels into the step that began at 10, so the bar stands at 0.7; the three
        // offered levels bring the prevision to 1.
        Assert.Equal(0.7f, button._fillBarImage!.fillAmount, 4);
    }

    [Fact]
    public void Without_the_next_cost_the_button_is_grey_offers_one_level_and_a_tap_changes_nothing()
    {
        // At level 3 the next level costs about 70 × 1.4² = 137, far above 10.
        var button = StartAt(3, 10);

        Assert.Equal(ButtonColor.Grey, button.KVButton!.Color);
        Assert.False(button.KVButton.Shine);
        Assert.Equal("Lvl Up (+1)", button._nbIncreasesText!.text);
        button.OnBuyButtonClicked();
        EngineLoop.Step(Frame);

        Assert.Equal(3, Record.Level);
        Assert.Equal(new HugeNumber(10), Controller.SoftCurrencyBalance);
    }

    [Fact]
    public void The_button_recolours_when_the_balance_changes()
    {
        var button = StartAt(1, 0);
        Assert.Equal(ButtonColor.Grey, button.KVButton!.Color);

        // No Refresh call follows: the button has to react to the balance change by itself.
        Controller.AddSoftCurrency(70);
        Assert.Equal(ButtonColor.Green, button.KVButton.Color);
    }

    [Fact]
    public void A_drop_zone_step_reports_the_zone_by_its_index_in_the_level()
    {
        StartGame();
        var zone = new SceneObject("Zone").AddComponent<DropZone>();
        var button = new SceneObject("ZoneLevelUp").AddComponent<UpgradeButton>();
        // One level below a step, so a single purchase reaches 10 and sends the event despite the
        // huge balance.
        var record = new DropZoneSave { Level = 9, Liberated = true };
        button.LinkWithUpgradableCurrencySource(Source, record, 1, zone);
        button.SetTarget(zone.transform);
        Controller.SetSoftCurrency(1, 3);

        button.OnBuyButtonClicked();

        Assert.Equal(10, record.Level);
        var step = Assert.Single(Steps);
        Assert.Equal("Dropzone1", step.Parameters!["Source"]);
        // 1e9 is the balance set above, 1 × 1000³. The cost is asked with index 1, the zone's
        // place, where the headquarters' tests pass 0.
        Assert.Equal(new HugeNumber(1e9) - Source.GetCostAtLevel(9, 1), Controller.SoftCurrencyBalance); // priced for its place in the level
    }
}
