namespace Korvessa.Game;

// What gameplay reports to the tutorial; each hook ends in TriggerEvent with the id it builds.
public sealed partial class TutorialManager
{
    public void OnLevelStarted(int level, bool isEvent)
    {
    }

    public void OnDoorGotDestroyed(int level, bool isEvent)
    {
    }

    public void OnNewUnitMerged(PlayerUnit unit, int level)
    {
    }

    public void OnUnitGotHurt(PlayerUnit unit)
    {
    }

    public void OnNewCardGained(string cardID)
    {
    }

    public void OnCardUpgraded(string cardID, int level)
    {
    }

    public void OnBuyUnitButtonClicked()
    {
    }

    public void OnUnitGotPlaced(Slottable item, Slot slot)
    {
    }

    public void OnEnemyDies(EnemyUnit unit)
    {
    }

    public void OnLootCollected(Loot loot)
    {
    }

    public void OnBoxCollected(Loot loot)
    {
    }

    public void OnDropZoneLiberateButtonClicked(DropZone dropZone)
    {
    }

    public void OnDropZoneLiberated(DropZone dropZone)
    {
    }

    public void OnDropZoneAutomated(DropZone dropZone)
    {
    }

    public void OnDropZoneCollected(DropZone dropZone)
    {
    }
}
