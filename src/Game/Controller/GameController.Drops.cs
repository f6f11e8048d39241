using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Putting a released item down: on a slot, near one, on the nearest free cell, or swapped with another.</summary>
public sealed partial class GameController
{
    public void DropUnitOnSlot(Slottable item, Slot slot)
    {
        DropUnitAt(item, slot.X, slot.Z);
        TutorialManager.Instance?.OnUnitGotPlaced(item, slot);
    }

    /// <summary>Writes the corner, binds, slides the object there and re-simulates the battle.</summary>
    public void DropUnitAt(Slottable item, int x, int z)
    {
        item.SetItemPosition(x, z);
        item.BindToGrid();
        item.TweenToPos(item.GridPosition, true);
        RequireSave(false);
        if (item is PlayerUnit soldier) soldier.RefreshOrientation(false, false);
        CurrentBattleField?.ResimulateInGameBattle();
    }

    /// <returns>false when no free cell is near: the item is left where it is.</returns>
    public bool DropUnitNearBy(Slottable item, Slot slot)
    {
        if (CurrentBattleField?.FindSlotNearby(slot, false) is not { } found) return false;
        DropUnitOnSlot(item, found);
        return true;
    }

    /// <returns>false when no ally cell is free: the item is left where it is.</returns>
    public bool DropOnNearestAvailableSlot(Slottable item, Slot slot)
    {
        if (CurrentBattleField?.FindClosestAvailableTile(slot.X, slot.Z) is not { } found) return false;
        DropUnitOnSlot(item, found);
        return true;
    }

    /// <summary>
    /// The target leaves the hovered cell (to where it was pushed, else near it) and the moved item takes it.
    /// When the target finds no cell, the swap is called off: two occupants never share a cell.
    /// </summary>
    public void SwapItems(Slottable movedUnit, Slottable targetUnit)
    {
        ParkingSlot = null;
        var hovered = _currentHoveringSlot;
        var board = CurrentBattleField;
        if (hovered is null || board is null)
        {
            ReturnToOwnCell(movedUnit);
            return;
        }

        var position = targetUnit.transform.position;
        var moved = false;
        if (board.GetSlotAtPositionWorldSpace(position.X, position.Z) is { IsFree: true } under && board.IsSlotOnAllySide(under))
        {
            DropUnitOnSlot(targetUnit, under);
            moved = true;
        }
        else moved = DropUnitNearBy(targetUnit, hovered);

        if (!moved)
        {
            targetUnit.TweenToPos(targetUnit.GridPosition, true);
            if (targetUnit is PlayerUnit soldier) soldier.RefreshTargeting(null);
            ReturnToOwnCell(movedUnit);
            return;
        }

        DropUnitOnSlot(movedUnit, hovered);
    }

    // Back to the item's own saved cell; when something took it meanwhile, the nearest free cell.
    private void ReturnToOwnCell(Slottable item)
    {
        var save = item.SlottableSave;
        var own = CurrentBattleField?.GetSlotAtPosition(save.X, save.Z);
        if (own is null)
        {
            item.BindToGrid();
            item.TweenToPos(item.GridPosition, true);
            return;
        }

        if (own.Item is null || !own.Item.IsAlive || ReferenceEquals(own.Item, item)) DropUnitOnSlot(item, own);
        else if (!DropOnNearestAvailableSlot(item, own)) Log.Warning($"No free cell for the {item.name}: it stays where it was released");
    }
}
