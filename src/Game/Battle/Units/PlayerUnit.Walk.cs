using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class PlayerUnit
{
    public const float StepDuration = 0.1f;

    /// <summary>Walks to a cell when the front moves; the cell is its own at once, the walk only shows it.</summary>
    public void WalkToSlot(Slot foundSlot, bool savePosition)
    {
        SetPlayerFacing(false);
        UnbindFromGrid(this);
        BindToGrid(foundSlot.X, foundSlot.Z);
        if (savePosition && Save is not null) SetItemPosition(foundSlot.X, foundSlot.Z);
        var start = Board?.GetSlotAtPositionWorldSpace(transform.position.X, transform.position.Z);
        _currentPath = start is null ? null : FindPath(start, foundSlot);
        if (_currentPath is not { Count: > 0 })
        {
            _currentPath = null;
            BindToGrid();
            return;
        }

        MoveToSlot(_currentPath[0]);
        ClearTargeting(null);
    }

    // The path starts on the soldier's own cell and goes round the other occupants (loot is walked over).
    private List<Slot>? FindPath(Slot from, Slot to) => Board is { } board ? AStar.GetPathFromTo(board.Slots, from, to) : null;

    public void MoveToSlot(Slot slot)
    {
        if (_currentPath is null) return;
        _currentPath.Remove(slot);
        Tweens.Move(transform, new Vector3(slot.X, 0f, slot.Z), StepDuration).SetEase(Ease.Linear).SetLink(this).OnComplete(() =>
        {
            if (_currentPath is { Count: > 0 } rest)
            {
                MoveToSlot(rest[0]);
                return;
            }

            BindToGrid();
            _currentPath = null;
            RefreshOrientation(false, false);
        });
    }
}
