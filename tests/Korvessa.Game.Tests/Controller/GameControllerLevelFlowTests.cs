/*
 * Follows the game from one level to the next: which level comes, what happens between the last
 * section and the new level, and what the console jumps and restarts leave behind. Tests that need
 * a given start write a save first and begin afterwards, because the save is read on starting. The
 * level end is a chain that waits on the player: finish screen, unlocked cards, chest, then a
 * fresh level record. Tests therefore alternate between acting on a screen and stepping the engine
 * loop. Level, Board and Save are read again after a change, as the level record is replaced and
 * not reset.
 */
using System.Globalization;
using Korvessa.Engine;
using static Korvessa.Game.RewardDefinition;

namespace Korvessa.Game.Tests;

/// <summary>The level order, the level-complete chain, the console's level jumps and scripted chest contents.</summary>
public sealed class GameControllerLevelFlowTests : AdvanceFixture
{
    private static PopUpUnlocks InstallUnlocksPopup() => UIController.Instance!.PopUpUnlocks!;

    /// <summary>
    /// Has to be called before Begin, since a game already running would not pick up the written
    /// save.
    /// </summary>
    private void WriteProgression(int level, int index, bool onboarding, long hardCurrency = 0)
    {
        var save = new KVSave { HardCurrencyBalance = hardCurrency };
        save.CampaignProgression.CurrentLevel = level;
        save.CampaignProgression.CurrentLevelIndex = index;
        save.CampaignProgression.Onboarding = onboarding;
        WriteSave(save);
    }

    /// <summary>
    /// Counts the level starts sent to analytics, which stand for the number of levels built.
    /// </summary>
    private int LevelStarts() => SentNames.Count(n => n == "LevelStart");

    [Fact]
    public void The_onboarding_levels_play_first_then_the_regular_ones_in_a_cycle_while_the_level_number_keeps_counting()
    {
        Begin();
        // Level 1 is noted before the first move, so the 13 moves that follow give 14 paths: 3
        // onboarding levels, 10 regular ones, and the first regular level again.
        var paths = new List<string> { Game.GetCurrentLevelPath() };
        for (var level = 2; level <= 14; level++)
        {
            Game.GoToNextLevel();
            paths.Add(Game.GetCurrentLevelPath());
        }

        string[] regular = [.. Enumerable.Range(1, 10).Select(i => string.Create(CultureInfo.InvariantCulture, $"Levels/Level{i:00}"))];
        Assert.Equal(["Levels/Onboarding01", "Levels/Onboarding02", "Levels/Onboarding03", .. regular, "Levels/Level01"], paths);
        Assert.Equal(14, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.False(Game.CurrentProgressionSave.Onboarding);
        Assert.Equal(3, Board.SectionCount);
    }

    [Fact]
    public void A_save_whose_index_points_past_the_onboarding_list_switches_to_the_first_regular_level()
    {
        // The onboarding list has three levels, at indexes 0 to 2, so index 3 is the first one
        // past its end.
        WriteProgression(4, 3, onboarding: true);
        Begin();

        Assert.Equal("Levels/Level01", Game.GetCurrentLevelPath());
        Assert.False(Game.CurrentProgressionSave!.Onboarding);
        Assert.Equal(0, Game.CurrentProgressionSave.CurrentLevelIndex);
        Assert.Equal(3, Board.SectionCount);
    }

    [Fact]
    public void Finishing_the_last_section_tracks_the_level_shows_the_unlocked_cards_then_the_chest_and_starts_the_next_level()
    {
        Begin();
        var unlocks = InstallUnlocksPopup();
        // Two soldiers of levels 1 and 3 give the tracked event two distinct values to report: a
        // count of 2 and a highest level of 3.
        SoldierOn(0, 2, 1);
        SoldierOn(1, 2, 3);
        // An amount far from the starting 30 makes it visible that neither the balance nor the
        // header value is carried into the next level.
        Level.SoftCurrencyBalance = new HugeNumber(500);
        CurrencyHeaderValues.Instance!.Refresh(true);
        var finished = Level;
        ClearSection();
        // Read after the section is cleared and before the button is pressed, so any later rise
        // comes from the level end.
        var upgrade = Game.UpgradeCurrencyBalance;

        Button.OnClick();
        EngineLoop.StepSeconds(BattleField.FinalGateDelay + 0.5f);
        TapFinishLevel();

        Assert.True(Board.IsLevelFinished);
        Assert.True(unlocks.sceneObject.activeSelf, "level 2 unlocks cards");
        Assert.Equal(upgrade, Game.UpgradeCurrencyBalance); // the chest waits for the unlocks
        // The level number must not move while the unlocks are open: chest and next level both
        // wait for the pop-up to close.
        Assert.Equal(1, Game.CurrentProgressionSave!.CurrentLevel);
        // The same event can go to several providers, so one is picked to make a single match
        // meaningful.
        var complete = Assert.Single(Hub.Sent, e => e.Key == "LevelComplete" && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal(1, Convert.ToInt32(complete.Parameters!["LevelIdx"], CultureInfo.InvariantCulture));
        Assert.Equal(2, Convert.ToInt32(complete.Parameters["UnitCount"], CultureInfo.InvariantCulture));
        Assert.Equal(3, Convert.ToInt32(complete.Parameters["UnitMaxLevel"], CultureInfo.InvariantCulture));
        Assert.Contains("LevelPlayTime", SentNames);

        unlocks.Close();
        EngineLoop.StepSeconds(1f);

        Assert.True(Game.UpgradeCurrencyBalance > upgrade, "the level's chest was opened");
        Assert.Equal(2, Game.CurrentProgressionSave.CurrentLevel);
        // A new record replaces the finished one, and controller and save must both point to it;
        // otherwise play would go on in a record that is not saved.
        Assert.NotSame(finished, Game.CurrentLevelSave);
        Assert.Same(Game.CurrentLevelSave, Save.CampaignLevel);
        Assert.Equal("Levels/Onboarding02", Game.GetCurrentLevelPath());
        Assert.Equal(2, Board.SectionCount);
        Assert.False(Board.IsLevelFinished);
        Assert.Empty(Board.Allies);
        Assert.Equal(new HugeNumber(30), CurrencyHeaderValues.Instance.SCValue);
    }

    [Fact]
    public void A_player_taps_through_the_end_screens_and_both_chests_and_the_next_level_starts()
    {
        // The chest pop-ups have to open here, because the test counts them and taps through them.
        UIController.SkipChestsOpening = false;
        Begin();
        PlaySections(2);
        SoldierOn(0, 2, 2);
        var ui = UIController.Instance!;
        var upgrade = Game.UpgradeCurrencyBalance;
        var chestsShown = 0;
        var wasOpen = false;

        ClearSection();
        Button.OnClick();
        // Ends as soon as the level number changes; the 40 s limit turns a stuck screen into a
        // failed assert and not an endless loop.
        for (var t = 0f; t < 40f && Game.CurrentProgressionSave!.CurrentLevel == 1; t += Frame)
        {
            StepTappingScreens(Frame);
            // Counts only the frame on which the pop-up changes from closed to open, since one
            // chest stays open for many frames.
            if (ui.PopUpChest!.IsOpened && !wasOpen) chestsShown++;
            wasOpen = ui.PopUpChest.IsOpened;
            // The second section may be finished once it is current, its enemies are there and the
            // button is unused. The last condition also keeps the button from being pressed again
            // on the following frames.
            if (Level.CurrentSection == 1 && !Board.IsLevelFinished && Board.SectionEnemies.Count > 0 && !Button.Used)
            {
                ClearSection();
                Button.OnClick();
            }
        }

        Assert.Equal(2, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.Equal(2, chestsShown); // the section's chest, then the level's
        Assert.True(Game.UpgradeCurrencyBalance > upgrade);
        Assert.False(ui.PopUpChest!.IsOpened);
        Assert.False(ui.PopUpFinishLevel!.IsOpened);
        Assert.Empty(ui.OpenedPopUps);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_restart_during_the_level_end_finishes_the_level_and_gives_its_chest_only_if_it_was_not_given(bool chestGiven, bool chestNow)
    {
        // The first level's door (its only section) was blown up when the game went.
        var save = new KVSave();
        save.CampaignLevel.NotANewLevel = true;
        save.CampaignLevel.EnemyUnits.Add(new EnemyUnitSave(0, 18) { DamageTaken = 1e9 });
        // This flag tells the restarted game that a level end was interrupted; the next one tells
        // it whether the chest had been handed out by then, so that it is neither lost nor given
        // twice.
        save.CampaignLevel.AdvanceUnderWay = true;
        save.CampaignLevel.AdvanceChestGiven = chestGiven;
        WriteSave(save);
        Game = StartGame();
        var upgrade = Game.UpgradeCurrencyBalance;

        // Nothing in the test presses the button: the resumed game must finish the level by
        // itself, with taps only for its screens.
        StepTappingScreens(6f);

        Assert.Equal(2, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.Equal(chestNow, Game.UpgradeCurrencyBalance > upgrade);
        Assert.False(Game.CurrentLevelSave!.AdvanceUnderWay);
        Assert.Single(SentNames, n => n == "LevelComplete");
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_unlock_popup_shows_only_when_the_next_level_unlocks_cards_and_the_chest_follows_it(int level, bool unlocksCards)
    {
        Begin();
        var unlocks = InstallUnlocksPopup();
        // The unlocks looked at are those of the next level: from 1 that is level 2, which has
        // some, and from 7 it is level 8, which has none.
        Game.CurrentProgressionSave!.CurrentLevel = level;
        var upgrade = Game.UpgradeCurrencyBalance;
        var done = 0;

        Game.StartPopUpUnlocksFlow(() => done++);

        Assert.Equal(unlocksCards, unlocks.sceneObject.activeSelf);
        if (unlocksCards) unlocks.Close();
        // No frame is stepped in this test, so the chest and the callback must follow at once, on
        // closing the pop-up or directly when there is none to show.
        Assert.Equal(1, done);
        Assert.True(Game.UpgradeCurrencyBalance > upgrade);
    }

    [Fact]
    public void A_second_start_of_the_level_end_while_it_runs_does_not_skip_a_level()
    {
        Begin();
        var unlocks = InstallUnlocksPopup();

        Game.StartNextLevelFlow();
        // The first flow is still waiting at the unlocks pop-up. If this call started another one,
        // the level would reach 3 and be reported complete twice.
        Game.StartNextLevelFlow();
        unlocks.Close();
        EngineLoop.StepSeconds(1f);

        Assert.Equal(2, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.Single(SentNames, n => n == "LevelComplete");
        Assert.False(Game.IsLevelEndUnderWay);
    }

    [Theory]
    [InlineData(3, 2, 5, 2, true)]
    [InlineData(7, 3, 5, 5, false)] // the first level, then four steps
    [InlineData(4, 3, 1, 1, false)]
    public void Going_to_a_level_steps_forward_from_the_current_one_or_starts_the_save_over_first(int from, int index, int to, int built, bool kept)
    {
        // The 777 hard currency is a marker: it is still there after plain steps forward and gone
        // once the save has been started over.
        WriteProgression(from, index, onboarding: from <= 3, hardCurrency: 777);
        Begin();
        // The level built by Begin has already been counted, so only the difference belongs to the
        // jump. From 3 to 5 that is two levels; back to 1 it is just the first level.
        var before = LevelStarts();

        Game.GoToLevel(to);

        Assert.Equal(to, Game.CurrentProgressionSave!.CurrentLevel);
        Assert.Equal(built, LevelStarts() - before);
        Assert.Equal(kept, Save.HardCurrencyBalance == 777);
        // Starting over replaces the save's records, so the controller's references must follow
        // them.
        Assert.Same(Save.CampaignLevel, Game.CurrentLevelSave);
        Assert.Same(Save.CampaignProgression, Game.CurrentProgressionSave);
    }

    [Fact]
    public void Going_back_to_a_level_advances_the_fresh_expectation_by_the_levels_before_it_not_by_the_level_left()
    {
        WriteProgression(7, 3, onboarding: false);
        Begin();

        Game.GoToLevel(3);
        // Kept as text because the jumps below change the progress; it also compares the whole
        // content at once.
        var jumped = System.Text.Json.JsonSerializer.Serialize(Game.CurrentProgressionSave!.MetaProgress, SaveJsonOptions.Full);
        Game.GoToLevel(1);
        // The first visit to level 3 came down from level 7 and this one comes up from level 1.
        // Equal progress shows that the level left behind had no influence.
        Game.GoToLevel(3);

        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(Game.CurrentProgressionSave!.MetaProgress, SaveJsonOptions.Full), jumped);
        Assert.Equal(3, Game.CurrentProgressionSave.MetaProgress.MissionLevel);
    }

    [Theory]
    [InlineData(0.5f)] // before the chest
    [InlineData(3f)] // the chest shown
    public void Restarting_the_level_in_the_middle_of_an_advance_leaves_the_fresh_level_on_its_first_section(float restartAt)
    {
        UIController.SkipChestsOpening = false;
        Begin();
        PlaySections(2);
        ClearSection();
        Button.OnClick();
        EngineLoop.StepSeconds(restartAt);

        Game.RestartLevel();
        // Runs long enough for steps left over from the interrupted advance to show themselves; if
        // they still ran, they would move the fresh level on or set its flags.
        StepTappingScreens(8f);

        Assert.Equal(0, Level.CurrentSection);
        Assert.False(Level.AdvanceUnderWay);
        Assert.False(Level.AdvanceChestGiven);
        Assert.False(Button.Used);
    }

    [Fact]
    public void Restarting_the_level_builds_the_same_template_on_a_fresh_record()
    {
        Begin();
        SoldierOn(0, 2);
        Level.CurrentSection = 0;
        // Any amount other than the starting 30 would do: it proves that the balance comes from a
        // new record.
        Level.SoftCurrencyBalance = new HugeNumber(900);
        var old = Level;

        Game.RestartLevel();

        Assert.NotSame(old, Level);
        Assert.Same(Level, Save.CampaignLevel);
        Assert.Equal(new HugeNumber(30), Level.SoftCurrencyBalance);
        Assert.Empty(Board.Allies);
        Assert.Equal("Levels/Onboarding01", Game.GetCurrentLevelPath());
        Assert.Equal(1, Board.SectionCount);
        Assert.Equal(1, Game.CurrentProgressionSave!.CurrentLevel);
    }

    /// <summary>
    /// A null amount or id in the expected rewards is not checked. The first script has no upgrade
    /// currency, so that reward must be added from the chest's own range. In the second, the 40
    /// stands between two cards and must move to the front, while the cards keep their order.
    /// </summary>
    public static TheoryData<SaveDrop.Drop[], (RewardType Type, int? Amount, string? Id)[]> ScriptedChests => new()
    {
        {
            [new SaveDrop.Drop { Type = SaveDrop.Drop.DropType.Cards, Amount = 3, ID = "card_a" }],
            [(RewardType.UpgradeCurrency, null, null), (RewardType.Card, 3, "card_a")]
        },
        {
            [
                new SaveDrop.Drop { Type = SaveDrop.Drop.DropType.Cards, Amount = 2, ID = "card_a" },
                new SaveDrop.Drop { Type = SaveDrop.Drop.DropType.UpgradeCurrency, Amount = 40 },
                new SaveDrop.Drop { Type = SaveDrop.Drop.DropType.Cards, Amount = 1, ID = "card_b" },
            ],
            [(RewardType.UpgradeCurrency, 40, null), (RewardType.Card, 2, "card_a"), (RewardType.Card, 1, "card_b")]
        },
    };

    [Theory]
    [MemberData(nameof(ScriptedChests))]
    public void Scripted_chest_contents_come_once_upgrade_currency_first_drawn_from_the_chest_when_the_script_has_none(
        SaveDrop.Drop[] script, (RewardType Type, int? Amount, string? Id)[] expected)
    {
        Begin();
        var chest = Game.CurrentDeck!.GetChestByID("wooden_chest");
        // The spread hands the level its own list, so the script in the shared theory data stays
        // as it was when the level uses it up.
        Level.NextChestReward = [.. script];

        var rewards = Game.GetChestReward(chest);

        Assert.Equal(expected.Select(e => e.Type), rewards.Select(r => r.Type));
        for (var i = 0; i < expected.Length; i++)
        {
            if (expected[i].Amount is { } amount) Assert.Equal(new HugeNumber(amount), rewards[i].Amount);
            if (expected[i].Id is { } id) Assert.Equal(id, rewards[i].ID);
        }

        var drawn = rewards[0].Amount.ToLossyInt();
        // The maximum is exclusive, so the highest draw is one below it. The outer Math.Max keeps
        // the range valid when minimum and maximum are equal: 5 and 5 would otherwise give 5 to 4.
        if (expected[0].Amount is null) Assert.InRange(drawn, chest.GetMinUpgradeCurrency(1), Math.Max(chest.GetMinUpgradeCurrency(1), chest.GetMaxUpgradeCurrency(1) - 1));
        // The script is used up by the first chest; if it stayed, each later chest would repeat
        // it.
        Assert.Null(Level.NextChestReward);
        Assert.DoesNotContain(Game.GetChestReward(chest), r => r.ID is "card_a" or "card_b"); // the next chest is rolled
    }
}
