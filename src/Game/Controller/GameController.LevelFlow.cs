using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Which level is played, building it on the board, and the end of a level leading to the next.</summary>
public sealed partial class GameController
{
    /// <summary>Builds the level on the board, bound to its save, and frames it.</summary>
    private void InstantiateLevel(string levelPath)
    {
        PlaceCamera();
        BuildLevel(levelPath);
        TutorialHooks.OnLevelStarted?.Invoke();
        // One subscription, whatever the number of levels built: a card gained or upgraded acts at once.
        CardUtility.OnCardUpdated -= RefreshModulatorsOnCardUpdated;
        CardUtility.OnCardUpdated += RefreshModulatorsOnCardUpdated;
        RefreshModulators();
        UIController.Instance?.Init();
    }

    private void PlaceCamera()
    {
        if (!Exists(_camFrontLineTarget)) _camFrontLineTarget = new SceneObject("CamFrontLineTarget").transform;
        _camFrontLineTarget!.position = FrontLineTarget();
        if (CameraRig.Instance is not { } rig) return;
        rig.Init(_camFrontLineTarget!);
        rig.SetCameraPreset(GamePreset, 0f);
    }

    /// <summary>The level-complete flow, started by the advance button once the last section is cleared.</summary>
    public void StartNextLevelFlow()
    {
        // Filled by the level-flow work.
    }

    /// <summary>What a chest holds: the level's scripted content when it has one, else a roll of the chest.</summary>
    public List<RewardDefinition> GetChestReward(ChestDefinition rewardChest) =>
        CurrentDeck is { } deck ? ChestUtility.GetRewardsFromChestDefinition(rewardChest, deck.GetUnlockedCards()) : [];
}
