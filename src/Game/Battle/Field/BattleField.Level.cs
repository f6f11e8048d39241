using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class BattleField
{
    private PlayerUnitData? _soldierType;

    /// <summary>A soldier reached its hit points (the tutorial listens).</summary>
    public event Action<PlayerUnit>? UnitGotHurt;

    /// <summary>The soldier type every soldier of the level is made from: the one given, else the campaign's.</summary>
    public PlayerUnitData? SoldierType
    {
        get => _soldierType ?? Controller?.CurrentCampaignDefinition?.SoldierToBuy?.Prefab;
        set => _soldierType = value;
    }

    internal void RaiseUnitGotHurt(PlayerUnit unit)
    {
        UnitGotHurt?.Invoke(unit);
        TutorialManager.Instance?.OnUnitGotHurt(unit);
    }

    /// <summary>
    /// Leaves a dead enemy's reward on the board through the controller; a board standing alone keeps
    /// the reward as a record of its level save.
    /// </summary>
    public void DropLootAt(RewardDefinition reward, int x, int z, Vector3 offset)
    {
        if (Controller is { } controller)
        {
            controller.DropLootAt(reward, Loot.BoxType.None, x, z, offset);
            return;
        }

        LevelSave.CreateLoot(x, z, reward, Loot.BoxType.None);
    }

    public const float FinalGatherDistance = 8f;

    /// <summary>
    /// The final scene: loot put away, grid and front marks gone, HUD hidden, every soldier healed and
    /// gathered before the gate; then the level counts as finished and the drop zones hear of it.
    /// </summary>
    public void ClearFinalScene(EnemyUnit? barricade)
    {
        CollectAllLoots();
        FadeGridAndLine(0f, 0.2f);
        RemoveHashesAndFront();
        if (UIController.Instance is { } ui)
        {
            ui.HUDRoot?.sceneObject.SetActive(false);
            CurrentLevel?.Van?.InGameCanvas?.SetActive(false);
            ui.IncomeUI?.sceneObject.SetActive(false);
            // The footer and the troop shop are the battle's controls too: the final scene is watched, not played.
            ui.SmallButtonsRoot?.SetActive(false);
            ui.TroopShop?.sceneObject.SetActive(false);
        }

        var at = barricade ? barricade!.transform.position : new Vector3(3f, 0f, EnemyFrontMinZ);
        var (a, b) = (Mathf.RoundToInt(at.X), Mathf.RoundToInt(at.Z));
        foreach (var soldier in SnapshotAllies())
        {
            if (!soldier || soldier.Save is not { } save) continue;
            if (soldier.IsWounded()) save.HealReceived = soldier.GetHealCoolDown();
            save.DamageTaken = 0;
            // A crowded board keeps the soldier where it stands.
            if (FindSlotNearby(a, b - (int)FinalGatherDistance, true, false) is { } slot) soldier.WalkToSlot(slot, false);
        }

        IsLevelFinished = true;
        RaiseLevelCleared();
    }
}
