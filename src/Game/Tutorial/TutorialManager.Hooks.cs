using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

// What gameplay reports to the tutorial; each hook ends in TriggerEvent with the id it builds.
public sealed partial class TutorialManager
{
    public const string FirstHurtEvent = "FirstHurt";

    // The cell the hand drags a tracked grenade to on the first level.
    public static readonly (int X, int Z) GrenadeTargetCell = (3, 17);

    private static int CurrentLevel => GameController.Instance?.CurrentProgressionSave?.CurrentLevel ?? 0;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool IsPopupOpen => UIController.Instance is { IsPopupOpened: true };

    public void OnLevelStarted(int level, bool isEvent)
    {
        // A cell of the level left behind means nothing on the new board.
        _cachedSlot = null;
        TriggerEvent("Level" + Number(level) + (isEvent ? "_e" : ""), false);
    }

    public void OnDoorGotDestroyed(int level, bool isEvent) =>
        TriggerEvent("Level" + Number(level) + "_Over" + (isEvent ? "_e" : ""), false);

    public void OnNewUnitMerged(PlayerUnit unit, int level) => TriggerEvent("Merged" + Number(level), false);

    /// <summary>The first wounded soldier takes the camera for the step that shows it, and gives it back when that step ends.</summary>
    public void OnUnitGotHurt(PlayerUnit unit)
    {
        if (IsPopupOpen || GameController.Instance?.GetSave() is not { } save || save.TutoEventsTriggered.Contains(FirstHurtEvent)) return;
        // Only a step that will run may take the camera: nothing else would give it back.
        if (GetTutoEvent(FirstHurtEvent) is null || !unit) return;
        var rig = CameraRig.Instance;
        if (rig is not null) rig.Target = unit.transform;
        var soldier = unit.transform;
        TriggerEvent(FirstHurtEvent, false, () =>
        {
            if (rig is not null && ReferenceEquals(rig.Target, soldier)) ReleaseCameraTutoTarget();
        });
    }

    public void OnNewCardGained(string cardID) =>
        GameController.Instance?.WaitForConditionAndDo(() => !IsPopupOpen, () => TriggerEvent("CardGained:" + cardID, false));

    public void OnCardUpgraded(string cardID, int level) =>
        GameController.Instance?.WaitForConditionAndDo(() => UIController.Instance?.PopUpCardUpgrade is not { IsOpened: true },
            () => TriggerEvent("CardUpgraded:" + cardID + "_" + Number(level), false));

    public void OnBuyUnitButtonClicked() => TriggerEvent("BoughtUnit", false);

    public void OnUnitGotPlaced(Slottable item, Slot slot)
    {
        if (!InTuto || CurrentLevel != 1) return;
        if (_trackGrenadeMovements && item is PowerUpGrenade)
        {
            var end = BattleField.Current?.GetSlotAtPosition(GrenadeTargetCell) is { } cell ? cell.transform.position : slot.transform.position;
            UIController.Instance?.TutoHand2D?.ActivateHand(slot.transform.position, end);
            return;
        }

        if (slot.X == 3) TriggerEvent("PlaceOnThirdColumn", false);
    }

    public void OnEnemyDies(EnemyUnit unit)
    {
        var controller = GameController.Instance;
        if (!InTuto)
        {
            if (CurrentLevel <= HintUntilLevel) RefreshAutoHighlightForEnemies();
            return;
        }

        switch (CurrentLevel)
        {
            case 2:
                OnLevel2EnemyDies(unit);
                break;
            case 1:
                OnLevel1EnemyDies(unit);
                break;
        }

        if (controller?.CurrentLevelSave is { AutoHighlightForEnemies: true }) RefreshAutoHighlightForEnemies();
    }

    private void OnLevel2EnemyDies(EnemyUnit unit)
    {
        if (unit.TutorialID == "DZEnemy")
        {
            if (BattleField.Current?.CurrentLevel?.DropZones is [var first, ..] && first.Cleared) TriggerEvent("DropZoneCleared", false);
        }
        else if (unit.TutorialID == "DZCrate") TriggerEvent("DZCrateDestroyed", false);
        else if (unit.IsDoor) TriggerEvent("Door2Destroyed", false);
    }

    private void OnLevel1EnemyDies(EnemyUnit unit)
    {
        if (unit.TutorialID == "FirstEnemy") TriggerEvent("FirstEnemyKilled", false);
        // The dying enemy still counts here: two left means it and the section's barricade.
        else if (BattleField.Current?.SectionEnemies.Count == 2) TriggerEvent("BoardCleared", false);
        else if (unit.IsDoor) TriggerEvent("DoorDestroyed", false);
    }

    public void OnLootCollected(Loot loot)
    {
        if (!InTuto || loot.Reward is not { } reward) return;
        var level = CurrentLevel;
        if (level == 1 && reward.Type == RewardDefinition.RewardType.SoftCurrency) TriggerEvent("FirstLootCollected", false);
        // A chest on the ground holds a chest reward: the step named after it must be reachable from it.
        else if (level == 2 && reward.Type is RewardDefinition.RewardType.Card or RewardDefinition.RewardType.Chest) TriggerEvent("TutoChestLootCollected", false);
    }

    public void OnBoxCollected(Loot loot)
    {
        if (!InTuto || loot.Reward is not { } reward) return;
        if (reward.Type == RewardDefinition.RewardType.Unit) TriggerEvent("FirstBoxCollected", false);
        else if (reward.Type == RewardDefinition.RewardType.PowerUp) TriggerEvent("FirstGrenadeCollected", false);
    }

    public void OnDropZoneLiberateButtonClicked(DropZone dropZone)
    {
        if (InTuto && CurrentLevel == 2) TriggerEvent("DropZoneLiberateButtonClicked", false);
    }

    public void OnDropZoneLiberated(DropZone dropZone)
    {
        if (InTuto && CurrentLevel == 2) TriggerEvent("DropZoneLiberated", false);
    }

    public void OnDropZoneAutomated(DropZone dropZone)
    {
        if (InTuto && CurrentLevel == 2) TriggerEvent("DropZoneAutomated", false);
    }

    public void OnDropZoneCollected(DropZone dropZone)
    {
        if (InTuto) TriggerEvent("DropZoneCollected", false);
    }
}
