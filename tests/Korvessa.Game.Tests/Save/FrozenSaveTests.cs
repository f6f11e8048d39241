/*
 * Parses one fixed save text through JSONUtils.FromJson and checks the resulting KVSave from the
 * root down to its nested records. The text mixes written values, explicit zeros and missing keys,
 * so the assertions cover both what is read and which start values survive. Nothing touches the
 * disk, and the tests depend on no shared state. A renamed key, a renumbered enum or a changed
 * start value in the records shows up here as a failed comparison.
 */
namespace Korvessa.Game.Tests;

/// <summary>A save.json as this layout writes it; it must keep loading as the records grow.</summary>
public sealed class FrozenSaveTests
{
    /// <summary>
    /// Treat this text as fixed data: editing it to suit changed records would stop it proving that
    /// saves already written in this form still load.
    /// </summary>
    private const string FirstLayout = """
        {"HardCurrencyBalance":250,"HapticsActive":false,"PlayTime":5321.5,"SessionIdx":14,
         "InstallTime":"2026-11-02T08:15:00.1234567+01:00","SaveTime":"2026-12-20T19:01:02.5+01:00",
         "CampaignLevel":{"PlayTime":812.25,"CurrentSection":2,"SoftCurrencyBalance":{"m":12.5,"e":2},"SoldiersBought":9,
           "PlayerUnits":[{"X":1,"Z":4,"ObjectID":"Rifleman","lvl":5,"dm":20.5},{"X":3,"Z":5,"ObjectID":"Rifleman","lvl":1,"at":0.75,"hl":3}],
           "EnemyUnits":[{"X":2,"Z":24,"fi":1,"dm":100}],
           "Loots":[{"X":6,"Z":6,"BoxType":2,"Reward":{"Type":4,"amnt":{"m":1},"ID":"SilverChest"}}],
           "PowerUps":[{"X":0,"Z":3,"ObjectID":"Grenade","lvl":2}],
           "PassiveIncomeSave":{"Level":17,"ElapsedTime":4.5},
           "DropZones":[{"Level":3,"Liberated":true},{}],
           "DropsSupply":{"LastSyncTime":"2026-12-20T19:00:00+01:00","FreeRemaining":0,"RVRemaining":2},
           "NotANewLevel":true,"ForcedSlots":[{"Item1":3,"Item2":4}],"EnableWheel":false,
           "NextChestReward":[{"Amount":2,"ID":"FalconEye"},{"Type":1,"Amount":40}]},
         "CampaignProgression":{"CurrentLevel":6,"CurrentLevelIndex":1,"Onboarding":false,
           "CardsUpgrades":[{"AssociatedID":"FalconEye","Level":3,"Duplicates":4}],"UpgradeCurrencyBalance":35,
           "MetaProgress":{"UpgradeCurrency":120.5,"Cards":[{"expc":2.5,"Id":"FalconEye","Level":2}],"MissionLevel":5},
           "HighestMergedUnitLevel":9,"WheelSupply":{"FreeRemaining":1,"RVRemaining":3},"ChestSupply":{"FreeRemaining":0,"RVRemaining":0}},
         "Inventory":["NoAds"],"NextFreeChest":"WoodenChest","TutoEventsTriggered":["Intro","TutoEnd"],"HandSetByTuto":true,
         "ABTestPanel":"B","joinedABTestPanel":"B","LastReviewedVersion":"1.0.0","LastReviewTime":"2026-12-01T10:00:00Z"}
        """;

    [Fact]
    public void The_first_layout_loads_whole()
    {
        var save = JSONUtils.FromJson<KVSave>(FirstLayout)!;

        Assert.Equal((250L, false, 14, "B"), (save.HardCurrencyBalance, save.HapticsActive, save.SessionIdx, save.ABTestPanel));
        // The written offset must be applied and all seven fraction digits kept: 08:15:00.1234567
        // at +01:00 is 07:15:00.1234567 in universal time, and one tick is 100 ns.
        Assert.Equal(new DateTimeOffset(2026, 11, 2, 8, 15, 0, TimeSpan.FromHours(1)).AddTicks(1234567).UtcDateTime, save.InstallTime.ToUniversalTime());
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), save.LastReviewTime);

        var level = save.CampaignLevel;
        // The exponent counts steps of a thousand, so m 12.5 with e 2 is 12.5 * 1000 * 1000.
        Assert.Equal(12.5e6, level.SoftCurrencyBalance.ToLossyDouble(), 6);
        Assert.Equal(2, level.PlayerUnits.Count);
        // The first unit has no "hl" key, so its healing stays at 0.
        Assert.Equal((5, 20.5, 0f), (level.PlayerUnits[0].MergeLevel, level.PlayerUnits[0].DamageTaken, level.PlayerUnits[0].HealReceived));
        Assert.Equal((0.75f, 3f), (level.PlayerUnits[1].AttackTime, level.PlayerUnits[1].HealReceived));
        Assert.Equal(1, level.FindEnemyUnitSave(2, 24)!.FireIndex);
        // Enums are stored as numbers: BoxType 2 reads as RV and reward Type 4 as Chest.
        // Reordering either enum would change what saved loot means.
        Assert.Equal((Loot.BoxType.RV, RewardDefinition.RewardType.Chest, "SilverChest"), (level.Loots[0].BoxType, level.Loots[0].Reward!.Type, level.Loots[0].Reward!.ID));
        Assert.Equal((17, 4.5f), (level.PassiveIncomeSave.Level, level.PassiveIncomeSave.ElapsedTime));
        // The second zone is written as {} and so shows the start values, level 1 and not
        // liberated.
        Assert.Equal([(3, true), (1, false)], level.DropZones.Select(z => (z.Level, z.Liberated)));
        // A stored 0 must stay 0 and not turn into the start value of -1.
        Assert.Equal((0f, 2f), (level.DropsSupply.FreeRemaining, level.DropsSupply.RVRemaining));
        Assert.Equal((3, 4), Assert.Single(level.ForcedSlots));
        Assert.False(level.EnableWheel);
        // EnableShop is missing from the text, so it keeps its start value of true, while
        // EnableWheel is written as false.
        Assert.True(level.EnableShop);
        // The first drop has no Type key and reads as Cards, the enum's zero value; Type 1 is
        // UpgradeCurrency.
        Assert.Equal([SaveDrop.Drop.DropType.Cards, SaveDrop.Drop.DropType.UpgradeCurrency], level.NextChestReward!.Select(d => d.Type));

        var progression = save.CampaignProgression;
        Assert.Equal((6, 1, false, 35L, 9), (progression.CurrentLevel, progression.CurrentLevelIndex, progression.Onboarding, progression.UpgradeCurrencyBalance, progression.HighestMergedUnitLevel));
        Assert.Equal((3, 4), (progression.CardsUpgrades[0].Level, progression.CardsUpgrades[0].Duplicates));
        Assert.Equal((2.5f, 2, 5), (progression.MetaProgress.Cards[0].Expectation, progression.MetaProgress.Cards[0].Level, progression.MetaProgress.MissionLevel));
        Assert.Equal((0f, 0f), (progression.ChestSupply.FreeRemaining, progression.ChestSupply.RVRemaining));
        // WheelSupply has counts but no LastSyncTime, which leaves the date at its minimum.
        Assert.Equal(DateTime.MinValue, progression.WheelSupply.LastSyncTime);
    }
}
