using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class BattleField
{
    private const int NearbySeed = 4548941;
    private const int NearbyTries = 20;
    private const int TriesPerRadius = 6;

    /// <summary>The first free slot of the back line, scanned from two rows behind the ally front down to row 0.</summary>
    public Slot? GetFirstAvailableSlotInBackLine()
    {
        for (var z = (int)AllyFrontMinZ - 2; z >= 0; z--)
        {
            for (var x = 0; x < BFCOLUMNS; x++)
            {
                if (GetSlotAtPosition(x, z) is { IsFree: true } slot) return slot;
            }
        }

        return null;
    }

    public PlayerUnit? GetFirstUnitInBackLine()
    {
        for (var z = (int)AllyFrontMinZ - 2; z >= 0; z--)
        {
            for (var x = 0; x < BFCOLUMNS; x++)
            {
                if (GetSlotAtPosition(x, z)?.Item is PlayerUnit unit && unit) return unit;
            }
        }

        return null;
    }

    /// <summary>The free ally-side slot closest to (x, z); the first found wins a tie.</summary>
    public Slot? FindClosestAvailableTile(int x, int z)
    {
        Slot? best = null;
        var bestDistance = int.MaxValue;
        for (var cx = 0; cx < BFCOLUMNS; cx++)
        {
            for (var cz = 0; cz < LevelTotalZ; cz++)
            {
                var slot = Slots[cx, cz];
                if (!slot.IsFree || !IsSlotOnAllySide(slot)) continue;
                var distance = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                if (distance >= bestDistance) continue;
                best = slot;
                bestDistance = distance;
            }
        }

        return best;
    }

    public Slot? FindSlotNearby(Slot slot, bool randomized) => FindSlotNearby(slot.X, slot.Z, randomized, true);

    /// <summary>
    /// A free slot near (x, z) by random tries over a growing square; not randomized, the same request
    /// always gives the same answer and the shared random sequence is left as it was.
    /// </summary>
    public Slot? FindSlotNearby(int x, int z, bool randomized, bool onlyAllySlot)
    {
        var saved = SharedRandom.CurrentState;
        if (!randomized) SharedRandom.InitState(NearbySeed);
        try
        {
            for (var i = 0; i < NearbyTries; i++)
            {
                var r = i / TriesPerRadius;
                var dx = SharedRandom.Range(-r - 1, r + 1);
                var dz = SharedRandom.Range(-r - 1, r + 1);
                if (dx == 0 && dz == 0)
                {
                    var u1 = SharedRandom.Value;
                    var u2 = SharedRandom.Value;
                    var step = u2 > 0.5f ? r + 1 : -r - 1;
                    if (u1 > 0.5f) dx = step;
                    else dz = step;
                }

                if (GetSlotAtPosition(x + dx, z + dz) is not { IsFree: true } found) continue;
                if (onlyAllySlot && !IsSlotOnAllySide(found)) return FindClosestAvailableTile(x, z);
                return found;
            }

            return FindClosestAvailableTile(x, z);
        }
        finally
        {
            if (!randomized) SharedRandom.CurrentState = saved;
        }
    }

    /// <summary>Where a soldier moved aside during a drag goes: a free ally-front neighbour, else a nearby slot.</summary>
    public Slot? FindBestParkingSlot(Slot currentHoveringSlot)
    {
        foreach (var (dx, dz) in _toCheckPositions)
        {
            var slot = GetSlotAtPosition(currentHoveringSlot.X + dx, currentHoveringSlot.Z + dz);
            if (slot is { IsFree: true } && IsSlotOnAllyFront(slot)) return slot;
        }

        return FindSlotNearby(currentHoveringSlot.X, currentHoveringSlot.Z, false, true);
    }

    public Slot GetCurrentVanSlot() => GetSlotAtPositionWorldSpace(2f, MathF.Max(0f, AllyFrontMinZ - 7f))!;

    public System.Numerics.Vector3 GetVanStartingPos(bool offscreen) => new(offscreen ? 10f : 2f, 0f, AllyFrontMinZ - 5f);
}
