using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class BattleField
{
    private const float FrontLineFadedAlpha = 0.078f;

    // The sets change while they are walked (a shot kills, a death retargets): walk a copy.
    private readonly List<EnemyUnit> _activeSnapshot = [];

    public int RemainingSectionBarricades => _remainingSectionBarricade;

    /// <summary>Prepares the board of <see cref="CurrentLevel"/>: grid, binding, section count, fronts and the first simulation.</summary>
    public void InitLevel()
    {
        Allies.Clear();
        ActiveEnemies.Clear();
        SectionEnemies.Clear();
        IsLevelFinished = false;
        KeepCurrentSectionInLevel();
        GenerateGrid();
        FloorMat = CurrentLevel!.FloorMaterials.Length > 0 ? CurrentLevel.FloorMaterials[0] : FloorMat;
        CurrentLevel.Init();
        ComputeSectionEnemies();
        OnFrontPositionChanged(true, null);
        // The HUD is on before the van parks: its two rows ahead are kept clear from the start.
        UIController.Instance?.HUDRoot?.sceneObject.SetActive(true);
        PlaceVan();
        if (!LevelSave.NotANewLevel)
        {
            // From the third level on the van brings the start gifts; its drive in is the van's work, so they drop at once.
            // Before that the tutorial brings the van in, gifts and all; without a tutorial the van stays in view.
            if ((Controller?.CurrentProgressionSave?.CurrentLevel ?? 1) >= 3) CurrentLevel.SpawnStarLevelGifts();
            else if (TutorialManager.InTuto) CurrentLevel.Van?.WaitOffScreen();
            LevelSave.NotANewLevel = true;
            TrackLevelStart();
        }

        if (FrontLineMat is { } frontLine) Tweens.Alpha(() => frontLine.color, c => frontLine.color = c, FrontLineFadedAlpha, 0.2f).SetLink(this);
        foreach (var ally in SnapshotAllies()) ally.BindToGrid();
        ResimulateInGameBattle();
    }

    // A hand-edited save can name a section the level does not have: its fronts would lie off the grid.
    private void KeepCurrentSectionInLevel()
    {
        var save = LevelSave;
        var last = Math.Max(0, CurrentLevel!.SectionCount - 1);
        if (save.CurrentSection >= 0 && save.CurrentSection <= last) return;
        var section = Math.Clamp(save.CurrentSection, 0, last);
        Log.Warning($"Level save: the current section {save.CurrentSection} is not one of the level's {CurrentLevel.SectionCount}: it becomes {section}");
        save.CurrentSection = section;
    }

    /// <summary>Empties the board: no level, no slots, no units (a level that failed to load).</summary>
    public void ClearLevel()
    {
        Allies.Clear();
        ActiveEnemies.Clear();
        SectionEnemies.Clear();
        _remainingEnemies = 0;
        _remainingSectionBarricade = 0;
        if (CurrentLevel) DestroyImmediate(CurrentLevel!.sceneObject);
        CurrentLevel = null;
        GenerateGrid();
    }

    private void PlaceVan()
    {
        if (CurrentLevel?.Van is not { } van || GetCurrentVanSlot() is not { } slot) return;
        van.PlaceOnSlot(slot);
    }

    /// <summary>Recounts the living enemies of the enemy front: barricades, and armed breakable enemies.</summary>
    public void ComputeSectionEnemies()
    {
        _remainingSectionBarricade = 0;
        _remainingEnemies = 0;
        SectionEnemies.Clear();
        var minZ = (int)EnemyFrontMinZ;
        var maxZ = Math.Min((int)EnemyFrontMaxZ, LevelTotalZ);
        for (var x = 0; x < BFCOLUMNS; x++)
        {
            for (var z = minZ; z < maxZ; z++)
            {
                if (Slots[x, z].Item is not EnemyUnit enemy || !enemy || enemy.IsDead() || SectionEnemies.Contains(enemy)) continue;
                if (enemy.IsBarricade) _remainingSectionBarricade++;
                else if (enemy.Type is EnemyType.Breakable or EnemyType.Breakablecover && enemy.NominalDPS > 0) _remainingEnemies++;
                SectionEnemies.Add(enemy);
            }
        }
    }

    public void RemoveEnemyFromSectionEnemies(EnemyUnit enemy)
    {
        ActiveEnemies.Remove(enemy);
        SectionEnemies.Remove(enemy);
        if (enemy.IsBarricade) _remainingSectionBarricade--;
        else if (enemy.NominalDPS > 0) _remainingEnemies--;
    }

    public void OnEnemyUnitDied(EnemyUnit enemy)
    {
        RemoveEnemyFromSectionEnemies(enemy);
        ResimulateInGameBattle();
    }

    public bool SectionClear() => _remainingEnemies <= 0 && _remainingSectionBarricade <= 0;

    public bool BarricadeKilled() => _remainingSectionBarricade <= 0;

    public bool NoEnemiesLeft() => _remainingEnemies == 0;

    /// <summary>Places the fronts for the current section; an animated change first gathers the loot, then calls back.</summary>
    public void OnFrontPositionChanged(bool instant, Action? callback)
    {
        // The loot collection of a front change does nothing when instant, and the callback is not called.
        CollectLoots(instant, false, callback);
        Controller?.OnBattleFieldFrontPositionChanged(instant);
        var minZ = (int)AllyFrontMinZ;
        var maxZ = Math.Min((int)EnemyFrontMaxZ, LevelTotalZ);
        for (var x = 0; x < BFCOLUMNS; x++)
        {
            for (var z = minZ; z < maxZ; z++)
            {
                if (Slots[x, z].Item is EnemyUnit { Type: EnemyType.Breakable or EnemyType.Breakablecover } enemy && enemy && !enemy.IsDead())
                    enemy.RequireHUD();
            }
        }

        if (!instant) return;
        FloorMat?.SetFloat("_FrontLinePosZ", EnemyFrontMaxZ - 0.5f);
        foreach (var material in CurrentLevel?.FloorMaterials ?? []) material.SetFloat("_FrontLinePosZ", EnemyFrontMaxZ - 0.5f);
        if (FrontLineObject is { } line) line.position = new Vector3(3f, 0.01f, EnemyFrontMinZ - 0.5f);
    }

    public void RefreshUnitsTargeting()
    {
        foreach (var ally in SnapshotAllies()) ally.RefreshTargeting(null);
    }

    /// <summary>The level's enemies under its enemies root, in child order, without unbreakable and pass-through ones.</summary>
    public List<EnemyUnit> ListAllEnemies()
    {
        var list = new List<EnemyUnit>();
        if (CurrentLevel?.EnemiesRoot is not { } root) return list;
        foreach (var child in root)
        {
            if (child.GetComponent<EnemyUnit>() is { Type: not (EnemyType.Unbreakable or EnemyType.PassThrough) } enemy) list.Add(enemy);
        }

        return list;
    }

    /// <summary>The level's drop zones, by world z.</summary>
    public List<DropZone> ListAllDropZones()
    {
        var list = new List<DropZone>();
        if (CurrentLevel?.DropZonesRoot is not { } root) return list;
        foreach (var child in root)
        {
            if (child.GetComponent<DropZone>() is { } zone) list.Add(zone);
        }

        list.Sort((a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
        return list;
    }

    /// <summary>The kill-order graph of the level, and exploding enemies tied to their neighbours.</summary>
    public void CalculateDependencies()
    {
        var enemies = ListAllEnemies();
        foreach (var enemy in enemies) enemy.CleanUpDependancies();
        StartingUnits.Clear();
        foreach (var enemy in enemies)
        {
            enemy.ComputePreDependancies(this);
            if (!enemy.name.StartsWith("Explosive", StringComparison.Ordinal)) continue;
            TryToRefExplosiveOnSide(enemy, 1, 0);
            TryToRefExplosiveOnSide(enemy, -1, 0);
            TryToRefExplosiveOnSide(enemy, 0, 1);
            TryToRefExplosiveOnSide(enemy, 0, -1);
        }

        // The level's start state: what the force can shoot first, from which the balancing orders the rest.
        foreach (var enemy in enemies)
        {
            if (enemy.IsStartUnit) StartingUnits.Add(enemy);
        }
    }

    private void TryToRefExplosiveOnSide(EnemyUnit explosive, int dx, int dz)
    {
        var (x, z) = explosive.ComputeGridPosFromTransform();
        var probe = (dx, dz) switch
        {
            (1, 0) => (x + explosive.GridSizeX, z),
            (-1, 0) => (x - 1, z),
            (0, 1) => (x, z + explosive.GridSizeZ),
            _ => (x, z - 1),
        };
        if (GetSlotAtPosition(probe)?.Item is EnemyUnit neighbour && neighbour) neighbour.RelatedExplosives.Add(explosive);
    }

    private void UpdateAttacks()
    {
        _activeSnapshot.Clear();
        foreach (var enemy in ActiveEnemies) _activeSnapshot.Add(enemy);
        foreach (var enemy in _activeSnapshot)
        {
            // An enemy killed or destroyed earlier in this walk has left the set.
            if (enemy && ActiveEnemies.Contains(enemy)) enemy.UpdateAttack();
        }
    }

    private List<PlayerUnit> SnapshotAllies() => [.. Allies];
}
