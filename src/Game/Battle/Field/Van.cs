using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The level's supply van on the board: it reserves the slots under and behind it so that nothing is
/// placed there, and pushes aside what stood on them. The drive along a path after an advance is the
/// van work's; here the van only takes its place.
/// </summary>
public sealed class Van : Behaviour
{
    public const int ReservedRowsBehind = 3;
    public const int ReservedRowsAheadWithHud = 2;

    public int GridSizeX = 2;
    public int GridSizeZ = 3;

    /// <summary>Set while the battle HUD is shown: the van then also keeps the two rows ahead of it clear.</summary>
    public bool HudShown;

    public readonly List<Slot> AffiliatedSlots = [];

    /// <summary>Jumps onto its slot and reserves the area around it.</summary>
    public void PlaceOnSlot(Slot slot)
    {
        BattleField.Current?.Controller?.RequireSave(true);
        AttachToSlots(slot.X, slot.Z);
        transform.position = slot.transform.position;
    }

    public void AttachToSlots(Slot startSlot) => AttachToSlots(startSlot.X, startSlot.Z);

    /// <summary>
    /// Releases the old area, reserves columns x to x + GridSizeX − 1 and rows z − 3 to z + GridSizeZ − 1
    /// (two more ahead while the HUD is shown), then moves each soldier, loot or power-up found there to a
    /// nearby free slot of the ally side. Enemies of sections already passed stay where they stand.
    /// </summary>
    public void AttachToSlots(int x, int z)
    {
        foreach (var slot in AffiliatedSlots)
        {
            if (slot) slot.UsedByVan = false;
        }

        AffiliatedSlots.Clear();
        if (BattleField.Current is not { } board) return;
        var noted = new List<Slottable>();
        var rows = GridSizeZ + ReservedRowsBehind + (HudShown ? ReservedRowsAheadWithHud : 0);
        for (var i = 0; i < GridSizeX; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                if (board.GetSlotAtPositionWorldSpace(x + i, z + j - ReservedRowsBehind) is not { } slot) continue;
                slot.UsedByVan = true;
                AffiliatedSlots.Add(slot);
                if (slot.Item is { } item && item && item is not EnemyUnit && !noted.Contains(item)) noted.Add(item);
            }
        }

        foreach (var item in noted) PushAside(board, item);
    }

    private static void PushAside(BattleField board, Slottable item)
    {
        var from = item.Slots.Count > 0 ? item.Slots[0] : board.GetSlotAtPosition(item.SlottableSave.X, item.SlottableSave.Z);
        if (from is null) return;
        if (board.FindSlotNearby(from.X, from.Z, true, true) is not { } to)
        {
            // A full board: it stays, hidden by the van, until a cell frees up.
            Log.Warning($"Van: no free cell for the {item.name} at ({from.X}, {from.Z}): it stays under the van");
            return;
        }

        item.SetItemPosition(to.X, to.Z);
        item.BindToGrid();
        item.MoveTransformToGridPosition();
        board.Controller?.RequireSave(false);
        board.ResimulateInGameBattle();
    }
}
