/*
 * Ties the level's objects to the records of the board's save and repairs that save in place.
 * BindToSave expects the enemies to hold their cells already, which Bind sees to by calling
 * BindToBattlefield first. It then works in a fixed order: drop zones, enemies, soldiers, loot,
 * power-ups, so that each later kind finds the cells of the earlier ones taken. For enemies,
 * soldiers and power-ups, DropBrokenRecords runs before MendValues, which reads records without a
 * null check. BindToHolders must come afterwards, because DirectEnemies looks only at direct
 * children of the enemies root.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class LevelInstance
{
    /// <summary>
    /// Every enemy finds its record by cell (or gets a new one), stale records go, soldiers are rebuilt
    /// from theirs, and drop zones take their cells and their records by child order. A record that is
    /// null, names an unknown soldier type or lies outside the grid is dropped with a log line.
    /// </summary>
    public void BindToSave()
    {
        var board = Board;
        var save = board.LevelSave;
        DropBrokenRecords(save.EnemyUnits, "enemy", _ => null);
        MendValues(save.EnemyUnits, "enemy", MendEnemy);
        // Starts with every enemy record; each one an enemy claims is taken out, and what remains
        // is deleted below. Comparing by reference keeps two records with the same content apart.
        var stale = new HashSet<EnemyUnitSave>(save.EnemyUnits, ReferenceEqualityComparer.Instance);

        _dropZones = [];
        if (DropZonesRoot is not null)
        {
            foreach (var child in DropZonesRoot)
            {
                if (child.GetComponent<DropZone>() is not { } zone) continue;
                // Emptied first, so that binding again does not list the cells twice.
                zone.AffiliatedSlots.Clear();
                var p = zone.transform.position;
                for (var dx = 0; dx < BattleField.DROZONESIDE; dx++)
                {
                    for (var dz = 0; dz < BattleField.DROZONESIDE; dz++)
                    {
                        // The half-cell offset leads from the zone's centre to its first cell: a
                        // zone at x = 3.5 starts at column 3. Cells off the grid are skipped.
                        if (board.GetSlotAtPositionWorldSpace(p.X - 0.5f + dx, p.Z - 0.5f + dz) is not { } slot) continue;
                        zone.AffiliatedSlots.Add(slot);
                        slot.AffiliatedDropZone = zone;
                    }
                }

                _dropZones.Add(zone);
            }
        }

        var bound = new List<EnemyUnit>();
        foreach (var enemy in DirectEnemies())
        {
            // The cell comes from where the enemy stands, not from the save, so a record can only
            // follow an enemy of the template and never create one.
            var (x, z) = enemy.ComputeGridPosFromTransform();
            var record = save.FindEnemyUnitSave(x, z);
            if (record is null)
            {
                record = new EnemyUnitSave(x, z);
                save.EnemyUnits.Add(record);
            }

            stale.Remove(record);
            enemy.Init(record);
            bound.Add(enemy);
        }

        // A second pass, so that every enemy has its record before any of them looks for targets.
        foreach (var enemy in bound) enemy.RefreshTargeting(true);
        save.EnemyUnits.RemoveAll(stale.Contains);

        var soldierType = board.SoldierType;
        // Without a soldier type every record goes, which is why the loop below can use the type
        // without a null check.
        DropBrokenRecords(save.PlayerUnits, "soldier", r =>
            soldierType is null ? "there is no soldier type to build it from"
            : r.ObjectID != soldierType.Name ? $"names the unknown soldier type \"{r.ObjectID}\""
            : null);
        MendValues(save.PlayerUnits, "soldier", MendSoldier);
        for (var i = 0; i < save.PlayerUnits.Count; i++)
        {
            var record = save.PlayerUnits[i];
            if (!TakeFreeAllyCell(board, record, i))
            {
                // Stepping back makes the loop visit the record that slid into this place: after
                // removing index 2, the next round reads index 2 again.
                save.PlayerUnits.RemoveAt(i--);
                continue;
            }

            var soldier = SoldierFactory.Create(soldierType!, AlliesRoot);
            soldier.Init(record, false, false);
            // Bound before the next record is checked: of two soldier records on one cell, the
            // first keeps it and the second is moved or dropped.
            soldier.BindToGrid();
        }

        DropBrokenRecords(save.Loots, "loot", _ => null);
        BindLoots(board, save);
        DropBrokenRecords(save.PowerUps, "power-up", _ => null);
        MendValues(save.PowerUps, "power-up", MendPowerUp);
        BindPowerUps(board, save);

        while (save.DropZones.Count < _dropZones.Count) save.DropZones.Add(new DropZoneSave());
        // Zone i takes record i. With three zones and one record, two new records were added
        // above; records beyond the last zone stay in the list.
        for (var i = 0; i < _dropZones.Count; i++) _dropZones[i].Save = save.DropZones[i];
    }

    // Loot lies open at once, without its pop. A second record on a taken cell keeps its record (its
    // reward is not lost) but stands nowhere until the cell frees at the next start.
    private void BindLoots(BattleField board, LevelSave save)
    {
        var parent = AlliesRoot ?? transform;
        // Walks a copy, so the loop holds even if setting up an object changes the save's list.
        foreach (var record in save.Loots.ToArray())
        {
            if (record.Reward is null)
            {
                Log.Warning($"Level save: the loot record at ({record.X}, {record.Z}) has no reward: it gets no object");
                continue;
            }

            // Only a living occupant blocks loot. Unlike the IsFree test for soldiers, a drop zone
            // or the van's reservation does not.
            if (board.GetSlotAtPosition(record.X, record.Z) is not { HasItem: false })
            {
                Log.Warning($"Level save: the loot record at ({record.X}, {record.Z}) lies on a taken cell: it waits in the save");
                continue;
            }

            var loot = Loot.Create(parent);
            loot.Init(record, true);
            loot.BindToGrid();
        }
    }

    // A record whose kind the level has no template for stays in the save and gets no object.
    private void BindPowerUps(BattleField board, LevelSave save)
    {
        var parent = PowerUpRoot ?? transform;
        foreach (var record in save.PowerUps.ToArray())
        {
            // The kind is checked before the cell, so a record of an unknown kind is logged as
            // such even when its cell is taken too.
            if (GetPowerUpPrefabByID(record.ObjectID) is not { } template)
            {
                Log.Warning($"Level save: the power-up record at ({record.X}, {record.Z}) names the unknown kind \"{record.ObjectID}\": it waits in the save");
                continue;
            }

            if (board.GetSlotAtPosition(record.X, record.Z) is not { HasItem: false })
            {
                Log.Warning($"Level save: the power-up record at ({record.X}, {record.Z}) lies on a taken cell: it waits in the save");
                continue;
            }

            var powerUp = PowerUp.Create(template, parent);
            powerUp.Init(record);
            powerUp.BindToGrid();
            board.Controller?.AddPowerUpToList(powerUp);
        }
    }

    /// <summary>
    /// Like the other mending methods, changes the record in place and returns what was wrong for
    /// the log, or null when nothing was.
    /// </summary>
    private static string? MendPowerUp(PowerUpSave record)
    {
        if (record.MergeLevel >= 1) return null;
        record.MergeLevel = 1;
        return "a merge level below 1";
    }

    // A hand-edited record can put a soldier where another occupant, a drop zone or the enemy side is:
    // it moves to the closest free ally cell, or goes when there is none.
    private static bool TakeFreeAllyCell(BattleField board, PlayerUnitSave record, int index)
    {
        var slot = board.GetSlotAtPosition(record.X, record.Z);
        if (slot is { IsFree: true } && board.IsSlotOnAllySide(slot)) return true;
        // Only words the log line. An occupant is named before the drop zone or the van's area,
        // and what is left counts as the enemy side.
        var where = slot?.Item switch
        {
            EnemyUnit => "an enemy's cell",
            PlayerUnit => "another soldier's cell",
            _ when slot?.IsOnDropZone == true => "a drop zone",
            _ when slot?.UsedByVan == true => "the van's cells",
            _ => "the enemy side",
        };
        var to = board.FindClosestAvailableTile(record.X, record.Z);
        // Built before the record is changed, so the log shows the old cell.
        var at = $"Level save: the soldier record {index} at ({record.X}, {record.Z}) stands on {where}";
        if (to is null)
        {
            Log.Warning(at + " and no ally cell is free: it is dropped");
            return false;
        }

        Log.Warning($"{at}: it moves to ({to.X}, {to.Z})");
        // The new cell is written to the record because the soldier is set up from it afterwards.
        record.X = to.X;
        record.Z = to.Z;
        return true;
    }

    private static string? MendSoldier(PlayerUnitSave record)
    {
        var mended = MendUnit(record);
        if (record.MergeLevel < 1)
        {
            record.MergeLevel = 1;
            mended = Join(mended, "a merge level below 1");
        }

        // NaN and infinity are reset as well, though the log calls them negative. A comparison
        // with 0 alone would let NaN through.
        if (record.HealReceived < 0 || !float.IsFinite(record.HealReceived))
        {
            record.HealReceived = 0;
            mended = Join(mended, "a negative healing");
        }

        return mended;
    }

    /// <summary>
    /// Only the lower bound is checked here; a fire index that is too high is left as it is.
    /// </summary>
    private static string? MendEnemy(EnemyUnitSave record)
    {
        var mended = MendUnit(record);
        if (record.FireIndex < 0)
        {
            record.FireIndex = 0;
            mended = Join(mended, "a negative fire index");
        }

        return mended;
    }

    /// <summary>
    /// The checks soldiers and enemies share. The callers append their own findings to the returned
    /// text.
    /// </summary>
    private static string? MendUnit(UnitSave record)
    {
        string? mended = null;
        // NaN needs its own test because NaN < 0 is false. Damage of any size above 0 is kept.
        if (record.DamageTaken < 0 || double.IsNaN(record.DamageTaken))
        {
            record.DamageTaken = 0;
            mended = "a negative damage";
        }

        if (record.AttackTime < 0 || !float.IsFinite(record.AttackTime))
        {
            record.AttackTime = 0;
            mended = Join(mended, "a negative attack time");
        }

        return mended;
    }

    /// <summary>
    /// Turns "a negative damage" and "a merge level below 1" into "a negative damage and a merge
    /// level below 1", so a record with several faults gets one log line.
    /// </summary>
    private static string Join(string? first, string next) => first is null ? next : first + " and " + next;

    // Values no game rule produces (a merge level of 0 picks no weapon, a negative fire index no target) are set to their start values.
    private static void MendValues<T>(List<T> records, string what, Func<T, string?> mend) where T : SlottableSave
    {
        for (var i = 0; i < records.Count; i++)
        {
            if (mend(records[i]) is { } why) Log.Warning($"Level save: the {what} record {i} at ({records[i].X}, {records[i].Z}) had {why}: set to the start value");
        }
    }

    /// <summary>
    /// The checks run in order: null, then the grid, then the caller's own problem, which therefore
    /// only sees existing records inside the grid.
    /// </summary>
    private void DropBrokenRecords<T>(List<T> records, string what, Func<T, string?> problem) where T : SlottableSave
    {
        // Runs backwards, so a removal shifts only records already checked, and the logged index
        // is the record's place in the list as it was before any removal here.
        for (var i = records.Count - 1; i >= 0; i--)
        {
            var record = records[i];
            var why = record is null ? "is null"
                : record.X is < 0 or >= BattleField.BFCOLUMNS || record.Z < 0 || record.Z >= LevelTotalZ ? $"lies outside the grid of 7 × {LevelTotalZ}"
                : problem(record);
            if (why is null) continue;
            var at = record is null ? "" : $" at ({record.X}, {record.Z})";
            Log.Warning($"Level save: the {what} record {i}{at} {why}: it is dropped");
            records.RemoveAt(i);
        }
    }
}
