/*
 * Replaces two units with a new one built from a template and a new record, in the target's cell.
 * MergeUnits sends the pair to MergeSoldiers or MergePowerUps, which check what they need, create
 * the new unit and record, remove the old records and objects, and then bind the result to the
 * grid. Soldiers also pass through OnUnitMerged, which tracks the highest level reached, and have
 * the battle simulated again.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Two equal soldiers (or power-ups) become one of the next level on the target's cell.</summary>
public sealed partial class GameController
{
    public const string MergeArrowSprite = "UpArrowOutline";

    /// <summary>
    /// Whether the two match is not tested here, so the caller has to pair equal units: the new
    /// level and ID come from the moved unit alone.
    /// </summary>
    public void MergeUnits(Slottable movedUnit, Slottable targetUnit)
    {
        TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (movedUnit is PlayerUnit movedSoldier && targetUnit is PlayerUnit targetSoldier) MergeSoldiers(movedSoldier, targetSoldier);
        else if (movedUnit is PowerUp movedPowerUp && targetUnit is PowerUp targetPowerUp) MergePowerUps(movedPowerUp, targetPowerUp);
        RequireSave(false);
    }

    private void MergeSoldiers(PlayerUnit moved, PlayerUnit target)
    {
        var board = CurrentBattleField;
        // Everything is checked before the new soldier is created, so a refusal leaves both
        // soldiers and their records as they were.
        if (board?.SoldierType is not { } template || CurrentLevelSave is not { } levelSave || moved.Save is not { } movedSave
            || target.Save is not { } targetSave || board.CurrentLevel is not { } levelInstance)
        {
            Log.Warning("Merge refused: no soldier type or level to build the merged soldier from");
            return;
        }

        var soldier = SoldierFactory.Create(template, levelInstance.AlliesRoot);
        var level = movedSave.MergeLevel + 1;
        // True just when neither soldier has taken damage; read here, before the old records are
        // removed.
        var fullLife = movedSave.DamageTaken == 0 && targetSave.DamageTaken == 0;
        OnUnitMerged(soldier, level);
        var record = levelSave.CreatePlayerUnit(movedSave.ObjectID ?? template.Name, level, targetSave.X, targetSave.Z);
        soldier.Init(record, true, fullLife);
        levelSave.RemovePlayerUnit(movedSave);
        levelSave.RemovePlayerUnit(targetSave);
        // The larger of the two attack times carries over, so 1.2 and 0.4 give 1.2. It is set
        // after Init, which therefore runs without it.
        record.AttackTime = MathF.Max(movedSave.AttackTime, targetSave.AttackTime);
        moved.Destroy();
        target.Destroy();

        // Binding waits until both old soldiers are destroyed, since the new one takes over the
        // target's cell.
        soldier.BindToGrid();
        soldier.UpdateLevelVisual();
        soldier.Blink(1f, 2f, soldier.GridPosition);
        UIController.Instance?.ShowPoppingNumber(level.ToString(CultureInfo.InvariantCulture), MergeArrowSprite, Color.white,
            soldier.transform.position + new Vector3(0f, 0.5f, 0f), 1f, true);
        UIController.Instance?.RefreshUnitCounter();
        board.ResimulateInGameBattle();
        TrackingEvents.UnitMerge(level);
    }

    // A template that is missing refuses the merge before any record changes.
    private void MergePowerUps(PowerUp moved, PowerUp target)
    {
        if (GetPowerUpByID(moved.ID) is not { } template || CurrentLevelSave is not { } levelSave
            || CurrentBattleField?.CurrentLevel?.PowerUpRoot is not { } root || moved.Save is not { } movedSave || target.Save is not { } targetSave)
        {
            Log.Warning($"Merge refused: the level has no power-up \"{moved.ID}\"");
            return;
        }

        var powerUp = PowerUp.Create(template, root);
        var record = levelSave.CreatePowerUp(targetSave.X, targetSave.Z, movedSave.MergeLevel + 1, template.ID);
        powerUp.Init(record);
        levelSave.RemovePowerUp(movedSave);
        levelSave.RemovePowerUp(targetSave);
        // HighlightMergeableUnits walks _powerUps, so the merged pair has to leave the list and
        // the new power-up has to join it.
        _powerUps.Remove(moved);
        _powerUps.Remove(target);
        moved.Destroy();
        target.Destroy();

        powerUp.BindToGrid();
        powerUp.MoveTransformToGridPosition();
        _powerUps.Add(powerUp);
    }

    /// <summary>A merge reached a level never merged before: the tutorial hears of it and the progression keeps it.</summary>
    public void OnUnitMerged(PlayerUnit unit, int level)
    {
        if (CurrentProgressionSave is not { } progression || level <= progression.HighestMergedUnitLevel) return;
        // The tutorial is told while HighestMergedUnitLevel still holds the old record. With a
        // record of 4, a merge to 4 returns above and a merge to 5 gets here.
        TutorialManager.Instance?.OnNewUnitMerged(unit, level);
        progression.HighestMergedUnitLevel = level;
    }
}
