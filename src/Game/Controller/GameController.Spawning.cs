using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Soldiers and power-ups put on free cells: bought, won, opened from loot or typed at the console.</summary>
public sealed partial class GameController
{
    private readonly HashSet<PowerUp> _powerUps = [];

    public IReadOnlyCollection<PowerUp> PowerUps => _powerUps;

    /// <summary>A soldier of <paramref name="unit"/> at <paramref name="level"/> on a free slot, dropped by parachute when asked.</summary>
    public void SpawnPlayerUnit(PlayerUnitData? unit, Slot? slot, int level, bool parachute)
    {
        if (unit is null || slot is null || !slot.IsFree || CurrentLevelSave is not { } levelSave) return;
        var soldier = SoldierFactory.Create(unit, CurrentBattleField?.CurrentLevel?.AlliesRoot);
        soldier.Init(levelSave.CreatePlayerUnit(unit.Name, level, slot.X, slot.Z), false, false);
        soldier.BindToGrid();
        UIController.Instance?.RefreshUnitCounter();
        soldier.SetPlayerFacing(true, true);
        if (parachute)
        {
            if (IsWheelPopupOpen()) WaitForConditionAndDo(() => !IsWheelPopupOpen(), () => { if (soldier) soldier.ParachuteDrop(); });
            else soldier.ParachuteDrop();
        }

        if (CurrentProgressionSave is { CurrentLevel: not 1 } progression && TutorialManager.Instance is { } tutorial && tutorial.HintUntilLevel >= progression.CurrentLevel)
            tutorial.RefreshAutoHighlightForEnemies();
        RequireSave(false);
    }

    /// <summary>The campaign's soldier on <paramref name="slot"/>, with parachute.</summary>
    public void SpawnPlayerUnit(Slot? slot, int level) => SpawnPlayerUnit(CurrentBattleField?.SoldierType, slot, level, true);

    [ConsoleCommand(Description = "SpawnUnit LEVEL: a soldier of that level on the first free back-line cell")]
    public void SpawnUnit(int level) => SpawnPlayerUnit(CurrentBattleField?.GetFirstAvailableSlotInBackLine(), Math.Max(1, level));

    /// <summary>A power-up of <paramref name="powerUp"/> at <paramref name="level"/> on a free slot; none when the slot is missing or taken.</summary>
    public PowerUp? SpawnPowerUp(PowerUpTemplate? powerUp, Slot? slot, int level)
    {
        if (powerUp is null || slot is null || !slot.IsFree || CurrentLevelSave is not { } levelSave
            || CurrentBattleField?.CurrentLevel?.PowerUpRoot is not { } root)
        {
            return null;
        }

        var spawned = PowerUp.Create(powerUp, root);
        spawned.Init(levelSave.CreatePowerUp(slot.X, slot.Z, level, powerUp.ID));
        spawned.BindToGrid();
        spawned.MoveTransformToGridPosition();
        _powerUps.Add(spawned);
        RequireSave(true);
        return spawned;
    }

    public PowerUp? SpawnPowerUp(string id, Slot? slot, int level) => GetPowerUpByID(id) is { } template ? SpawnPowerUp(template, slot, level) : null;

    [ConsoleCommand(Description = "SpawnGrenade LEVEL: the level's first power-up on the first free back-line cell")]
    public void SpawnGrenade(int level)
    {
        var templates = CurrentBattleField?.CurrentLevel?.LevelUnitsPowerUpPrefabs;
        if (templates is not { Count: > 0 })
        {
            Log.Warning("SpawnGrenade: the level has no power-up");
            return;
        }

        SpawnPowerUp(templates[0], CurrentBattleField!.GetFirstAvailableSlotInBackLine(), Math.Max(1, level));
    }

    public PowerUpTemplate? GetPowerUpByID(string id) => CurrentBattleField?.CurrentLevel?.GetPowerUpPrefabByID(id);

    public void AddPowerUpToList(PowerUp powerUp) => _powerUps.Add(powerUp);

    public void RemovePowerUpFromList(PowerUp powerUp) => _powerUps.Remove(powerUp);

    /// <summary>An enemy died: the tutorial hears of it.</summary>
    public void OnEnemyDies(EnemyUnit enemyUnit) => TutorialManager.Instance?.OnEnemyDies(enemyUnit);

    // The wheel popup holds a parachute back.
    private static bool IsWheelPopupOpen() => UIController.Instance?.PopUpWheel is { IsOpened: true };
}
