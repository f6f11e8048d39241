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
        var stale = new HashSet<EnemyUnitSave>(save.EnemyUnits, ReferenceEqualityComparer.Instance);

        _dropZones = [];
        if (DropZonesRoot is not null)
        {
            foreach (var child in DropZonesRoot)
            {
                if (child.GetComponent<DropZone>() is not { } zone) continue;
                zone.AffiliatedSlots.Clear();
                var p = zone.transform.position;
                for (var dx = 0; dx < BattleField.DROZONESIDE; dx++)
                {
                    for (var dz = 0; dz < BattleField.DROZONESIDE; dz++)
                    {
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

        foreach (var enemy in bound) enemy.RefreshTargeting(true);
        save.EnemyUnits.RemoveAll(stale.Contains);

        var soldierType = board.SoldierType;
        DropBrokenRecords(save.PlayerUnits, "soldier", r =>
            soldierType is null ? "there is no soldier type to build it from"
            : r.ObjectID != soldierType.Name ? $"names the unknown soldier type \"{r.ObjectID}\""
            : null);
        foreach (var record in save.PlayerUnits)
        {
            var soldier = SoldierFactory.Create(soldierType!, AlliesRoot);
            soldier.Init(record, false, false);
            soldier.BindToGrid();
        }

        // Loot and power-up objects are the loot and power-up works'; their records stay in the save.
        DropBrokenRecords(save.Loots, "loot", _ => null);
        DropBrokenRecords(save.PowerUps, "power-up", _ => null);

        while (save.DropZones.Count < _dropZones.Count) save.DropZones.Add(new DropZoneSave());
        for (var i = 0; i < _dropZones.Count; i++) _dropZones[i].Save = save.DropZones[i];
    }

    private void DropBrokenRecords<T>(List<T> records, string what, Func<T, string?> problem) where T : SlottableSave
    {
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
