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

    internal void RaiseUnitGotHurt(PlayerUnit unit) => UnitGotHurt?.Invoke(unit);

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

    /// <summary>The final scene starts: the level is over and the drop zones hear of it.</summary>
    public void ClearFinalScene(EnemyUnit door)
    {
        IsLevelFinished = true;
        RaiseLevelCleared();
    }
}
