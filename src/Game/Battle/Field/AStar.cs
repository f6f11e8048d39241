namespace Korvessa.Game;

/// <summary>
/// Paths over the board's slots for the van and for walking soldiers. Every step costs 1, diagonal or
/// not, against a straight-line estimate, so a path is found whenever the cells connect but need not
/// be the shortest. Moves go sideways, forward and diagonally forward, and straight back.
/// </summary>
public static class AStar
{
    public static readonly (int X, int Z)[] neighbourOffset = [(-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0), (0, -1)];

    // One search at a time on the main thread; kept between searches so a path costs no queue or set.
    [ThreadStatic] private static PriorityQueue<Slot>? _open;
    [ThreadStatic] private static HashSet<Slot>? _closed;
    [ThreadStatic] private static HashSet<Slot>? _queued;

    /// <summary>The path on the current board, [slotFrom, …, slotTo]; none when there is no board, no route, or the two are one.</summary>
    public static List<Slot>? GetPathFromTo(Slot slotFrom, Slot slotTo) =>
        BattleField.Current is { } board ? GetPathFromTo(board.Slots, slotFrom, slotTo) : null;

    public static List<Slot>? GetPathFromTo(Slot[,] grid, Slot slotFrom, Slot slotTo)
    {
        foreach (var slot in grid) slot.Cout = 0;
        var open = _open ??= new PriorityQueue<Slot>(true);
        var closed = _closed ??= [];
        // Mirrors the queue's membership, so a neighbour not queued costs no scan of the queue.
        var queued = _queued ??= [];
        open.Clear();
        closed.Clear();
        queued.Clear();
        try
        {
            return Search(grid, slotFrom, slotTo, open, closed, queued);
        }
        finally
        {
            open.Clear();
            closed.Clear();
            queued.Clear();
        }
    }

    private static List<Slot>? Search(Slot[,] grid, Slot slotFrom, Slot slotTo, PriorityQueue<Slot> open, HashSet<Slot> closed, HashSet<Slot> queued)
    {
        slotFrom.Cout = 0;
        slotFrom.Heuristique = Heuristic(slotFrom, slotTo);
        slotFrom.AStarCameFrom = null;
        slotTo.AStarCameFrom = null;
        open.Enqueue(slotFrom.Heuristique, slotFrom);
        queued.Add(slotFrom);
        var (columns, rows) = (grid.GetLength(0), grid.GetLength(1));
        while (true)
        {
            if (open.Count == 0) return null;
            var current = open.Dequeue();
            queued.Remove(current);
            if (current == slotTo) break;
            foreach (var (dx, dz) in neighbourOffset)
            {
                var (x, z) = (current.X + dx, current.Z + dz);
                if (x < 0 || z < 0 || x >= columns || z >= rows) continue;
                var n = grid[x, z];
                if (!IsPassable(n, slotTo)) continue;
                if (!closed.Contains(n)) Visit(open, queued, current, n, slotTo);
                closed.Add(current);
            }
        }

        if (slotTo.AStarCameFrom is null) return null;
        var path = new List<Slot>();
        for (var slot = slotTo; slot is not null; slot = slot.AStarCameFrom) path.Add(slot);
        path.Reverse();
        return path;
    }

    private static void Visit(PriorityQueue<Slot> open, HashSet<Slot> queued, Slot current, Slot n, Slot slotTo)
    {
        var g = current.Cout + 1;
        var isQueued = queued.Contains(n);
        // The queued priority (cost plus estimate) is weighed against the new cost alone.
        if (isQueued && open.IsInQueue(n, out var p) && p < g) return;
        n.Cout = g;
        n.Heuristique = g + Heuristic(n, slotTo);
        n.AStarCameFrom = current;
        if (isQueued)
        {
            open.UpdatePriority(n, n.Heuristique);
            return;
        }

        open.Enqueue(n.Heuristique, n);
        queued.Add(n);
    }

    /// <summary>
    /// Free cells, loot, and the destination's own occupant are crossed; an empty destination (the van's)
    /// makes every cell passable.
    /// </summary>
    public static bool IsPassable(Slot n, Slot slotTo) =>
        !n.HasItem || n.Item is Loot || !slotTo.HasItem || ReferenceEquals(n.Item, slotTo.Item);

    public static float Heuristic(Slot slot1, Slot slot2)
    {
        float dx = slot1.X - slot2.X, dz = slot1.Z - slot2.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
