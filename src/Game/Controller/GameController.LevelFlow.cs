using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Which level is played, building it on the board, and the end of a level leading to the next.</summary>
public sealed partial class GameController
{
    public const string CameraTargetName = "CamTarget";

    // Set from the level-complete flow's start until the next level stands: a second start would skip a level.
    private bool _levelEndUnderWay;

    /// <summary>Whether the level-complete flow is running (the finished level is still on the board).</summary>
    public bool IsLevelEndUnderWay => _levelEndUnderWay;

    /// <summary>
    /// Resource path of the level being played: the onboarding list while onboarding, then the regular
    /// list for good; an index past the onboarding list ends the onboarding.
    /// </summary>
    public string GetCurrentLevelPath()
    {
        var campaign = CurrentCampaignDefinition;
        var progression = CurrentProgressionSave;
        if (campaign is null || progression is null) return "";
        if (progression.Onboarding && progression.CurrentLevelIndex >= campaign.OnboardingLevels.Count)
        {
            progression.Onboarding = false;
            progression.CurrentLevelIndex = 0;
        }

        var list = progression.Onboarding ? campaign.OnboardingLevels : campaign.Levels;
        if (list.Count == 0)
        {
            Log.Error("Campaign: no " + (progression.Onboarding ? "onboarding" : "regular") + " level to play");
            return "";
        }

        var index = progression.CurrentLevelIndex;
        if (index < 0 || index >= list.Count)
        {
            // A hand-edited save: the cycle goes on from the index it names.
            index = (index % list.Count + list.Count) % list.Count;
            Log.Warning($"Progression: level index {progression.CurrentLevelIndex} is not one of the {list.Count} levels: {index} is played");
            progression.CurrentLevelIndex = index;
        }

        return JoinPath(campaign.LevelsFolder, list[index]);
    }

    private static string JoinPath(string folder, string name) =>
        string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name.TrimStart('/');

    /// <summary>Builds the level on the board, bound to its save, and frames it.</summary>
    private void InstantiateLevel(string levelPath)
    {
        // The game opens framed; a later level swings the camera back from where the last one left it.
        InitCamera(CurrentBattleField is { CurrentLevel: not null } ? 1f : 0f);
        BuildLevel(levelPath);
        // Before the tutorial hears of the level: a step that hides a control at the start keeps it hidden.
        ShowLevelControls();
        if (CurrentProgressionSave is { } progression)
            TutorialManager.Instance?.OnLevelStarted(progression.CurrentLevel, !ReferenceEquals(CurrentCampaignDefinition, MainCampaignDefinition));
        // One subscription, whatever the number of levels built: a card gained or upgraded acts at once.
        CardUtility.OnCardUpdated -= RefreshModulatorsOnCardUpdated;
        CardUtility.OnCardUpdated += RefreshModulatorsOnCardUpdated;
        RefreshModulators();
        UIController.Instance?.Init();
        RequireSave(true);
    }

    // What the advance and the final scene of the last level hid comes back with the new level.
    private static void ShowLevelControls()
    {
        if (UIController.Instance is not { } ui) return;
        ui.BackScreenRoot?.sceneObject.SetActive(true);
        ui.TopGradient?.SetActive(true);
        ui.SmallButtonsRoot?.SetActive(true);
        ui.TroopShop?.sceneObject.SetActive(true);
        ui.IncomeUI?.sceneObject.SetActive(true);
    }

    /// <summary>The camera follows the front line's target, framed by the game preset.</summary>
    public void InitCamera() => InitCamera(1f);

    private void InitCamera(float durationMultiplier)
    {
        if (!Exists(_camFrontLineTarget)) _camFrontLineTarget = new SceneObject(CameraTargetName).transform;
        _camFrontLineTarget!.position = FrontLineTarget();
        _minZ = 4f;
        if (CameraRig.Instance is not { } rig) return;
        rig.Init(_camFrontLineTarget!);
        rig.SetCameraPreset(GamePreset, durationMultiplier, Ease.OutQuad, true);
    }

    /// <summary>Gives the board a fresh level record, moves the progression one level on and builds that level.</summary>
    [ConsoleCommand(Description = "Play the next level")]
    public void GoToNextLevel()
    {
        if (CurrentDeck is { } deck && CurrentBattleField?.CurrentLevel is { } level && CurrentProgressionSave is { } done)
            UpdateExpectationsAfterLevel(deck, level, done.MetaProgress);
        ParkingSlot = null;
        _highlitedAllyUnits.Clear();
        _highlitedEnemyUnits.Clear();
        ReplaceLevelSave();
        if (CurrentProgressionSave is { } progression && CurrentCampaignDefinition is { } campaign)
        {
            progression.CurrentLevel++;
            progression.CurrentLevelIndex++;
            if (!progression.Onboarding)
            {
                if (campaign.Levels.Count > 0) progression.CurrentLevelIndex %= campaign.Levels.Count;
            }
            else if (progression.CurrentLevelIndex >= campaign.OnboardingLevels.Count)
            {
                progression.Onboarding = false;
                progression.CurrentLevelIndex = 0;
            }
        }

        RequireSave(true);
        InstantiateLevel(GetCurrentLevelPath());
        _levelEndUnderWay = false;
        CurrencyHeaderValues.Instance?.Refresh(false);
    }

    /// <summary>The level starts over on a fresh record.</summary>
    [ConsoleCommand(Description = "Start the current level over on a fresh record")]
    public void RestartLevel()
    {
        ParkingSlot = null;
        _highlitedAllyUnits.Clear();
        _highlitedEnemyUnits.Clear();
        ReplaceLevelSave();
        InstantiateLevel(GetCurrentLevelPath());
        _levelEndUnderWay = false;
        CurrencyHeaderValues.Instance?.Refresh(false);
    }

    /// <summary>Plays up to that level; a level not ahead of the current one starts the saved state over first.</summary>
    [ConsoleCommand(Description = "GoToLevel LEVEL: play that level (a level not ahead starts the save over)")]
    public void GoToLevel(int level)
    {
        if (_save is null || CurrentProgressionSave is null) return;
        if (level <= CurrentProgressionSave.CurrentLevel)
        {
            _save = new KVSave();
            RequireSave(true);
            CurrentLevelSave = _save.CampaignLevel;
            CurrentProgressionSave = _save.CampaignProgression;
            // The first level is built on the fresh record before any step: each step counts the board's level as the one
            // just finished, and the level left behind was balanced for another progression.
            RestartLevel();
            if (level <= 1) return;
        }

        for (var steps = level - CurrentProgressionSave.CurrentLevel; steps > 0; steps--) GoToNextLevel();
    }

    private void ReplaceLevelSave()
    {
        var fresh = new LevelSave();
        CurrentLevelSave = fresh;
        if (_save is null) return;
        if (CurrentCampaignDefinition is null || ReferenceEquals(CurrentCampaignDefinition, MainCampaignDefinition)) _save.CampaignLevel = fresh;
        else _save.EventLevel = fresh;
    }

    // Seam: the level balancing brings the expectations up to date for the finished level.
    partial void UpdateExpectationsAfterLevel(CardsDeck deck, LevelInstance level, MetaExpectation progress);

    /// <summary>
    /// The level-complete flow, started by the advance button once the last section is cleared: its
    /// analytics, the cards unlocked next, the level's chest, the loot left, then the next level.
    /// </summary>
    public void StartNextLevelFlow()
    {
        if (_levelEndUnderWay) return;
        _levelEndUnderWay = true;
        var board = CurrentBattleField;
        var soldiers = board is null ? [] : board.Allies.Where(a => a && a.Save is not null).OrderBy(a => a.Save!.MergeLevel).ToList();
        var maxLevel = soldiers.Count == 0 ? 1 : soldiers[^1].Save!.MergeLevel;
        TrackingEvents.LevelComplete(CurrentProgressionSave?.CurrentLevel ?? 1, _save?.PlayTime ?? 0f, CurrentLevelSave?.PlayTime ?? 0f, soldiers.Count, maxLevel);
        StartPopUpUnlocksFlow(() =>
        {
            void Next()
            {
                GoToNextLevel();
                TryCascade();
            }

            if (board is null) Next();
            else board.CollectLoots(false, true, Next);
        });
    }

    /// <summary>Shows the cards the next level unlocks, when it unlocks any, then the level's chest.</summary>
    public void StartPopUpUnlocksFlow(Action? callback)
    {
        var newLevel = (CurrentProgressionSave?.CurrentLevel ?? 0) + 1;
        var cards = CurrentDeck?.GetUnlockedCardsForNewLevel(newLevel) ?? [];
        if (cards.Count == 0 || UIController.Instance?.PopUpUnlocks is not { } popup)
        {
            StartEndLevelRewardFlow(callback);
            return;
        }

        popup.Open(newLevel, cards, () => StartEndLevelRewardFlow(callback));
    }

    /// <summary>Opens the level's own chest; its close goes on with the flow. A chest given before a restart is not given again.</summary>
    public void StartEndLevelRewardFlow(Action? callback)
    {
        var ui = UIController.Instance;
        if (CurrentLevelSave is { AdvanceChestGiven: true } || ui is null || CurrentDeck is not { Chests.Count: > 0 } deck || CurrentLevel is not { } level)
        {
            callback?.Invoke();
            return;
        }

        var chest = deck.GetChestByID(level.ChestID);
        CurrentLevelSave!.AdvanceChestGiven = true;
        RequireSave(true);
        ui.OpenChestPopup(chest, callback);
    }

    /// <summary>After a completed level, past the onboarding, the rating prompt may show.</summary>
    public void TryCascade()
    {
        if (CurrentProgressionSave is { Onboarding: false } && _save is { } save && save.InstallTime != DateTime.MinValue) TryShowingRating(false);
    }

    /// <summary>A limited event is now the current one; the UI is told.</summary>
    public void SetCurrentEvent(EventDefinition? eventDef)
    {
        CurrentEventDefinition = eventDef;
        UIController.Instance?.OnEventChanged(eventDef);
    }

    /// <summary>Breaks every enemy of the section being fought.</summary>
    [ConsoleCommand(Description = "Break every enemy of the section being fought")]
    public void ClearCurrentSection() => CurrentBattleField?.ClearSection();

    /// <summary>
    /// What a chest holds: a roll of the chest, unless the level holds scripted contents for its next chest;
    /// those are given once, upgrade currency first (drawn from the chest's range when the script has none).
    /// </summary>
    public List<RewardDefinition> GetChestReward(ChestDefinition rewardChest)
    {
        if (CurrentLevelSave?.NextChestReward is not { Count: > 0 } script)
            return CurrentDeck is { } deck ? ChestUtility.GetRewardsFromChestDefinition(rewardChest, deck.GetUnlockedCards()) : [];
        var level = CurrentProgressionSave?.CurrentLevel ?? 1;
        var rewards = new List<RewardDefinition>();
        foreach (var drop in script)
        {
            if (drop is null) continue;
            switch (drop.Type)
            {
                case SaveDrop.Drop.DropType.Cards:
                    rewards.Add(new RewardDefinition(RewardDefinition.RewardType.Card, drop.Amount, drop.ID ?? ""));
                    break;
                case SaveDrop.Drop.DropType.UpgradeCurrency:
                    rewards.Insert(0, new RewardDefinition(RewardDefinition.RewardType.UpgradeCurrency, drop.Amount));
                    break;
            }
        }

        if (!rewards.Exists(r => r.Type == RewardDefinition.RewardType.UpgradeCurrency))
        {
            var amount = SharedRandom.Range(rewardChest.GetMinUpgradeCurrency(level), rewardChest.GetMaxUpgradeCurrency(level));
            rewards.Insert(0, new RewardDefinition(RewardDefinition.RewardType.UpgradeCurrency, amount));
        }

        CurrentLevelSave.NextChestReward = null;
        RequireSave(true);
        return rewards;
    }
}
