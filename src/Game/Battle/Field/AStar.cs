namespace Korvessa.Game;

/// <summary>
/// Paths over the board's slots for the van and for walking soldiers. Every step costs 1, diagonal or
/// not, against a straight-line estimate, so a path is found whenever the cells connect but need not
/// be the shortest. Moves go sideways, forward and diagonally forward, and straight back.
/// </summary>
public static class AStar
{
    public static readonly (int X, int Z)[] neighbourOffset = [(-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0), (0, -1)];

    // One search at a time on the main thread; kept between searches of a board of the same size, so a
    // path costs no queue, and membership is an array look-up rather than a scan of the queue.
    [ThreadStatic] private static SearchState? _state;

    private sealed class SearchState
    {
        public readonly int Columns;
        public readonly int Rows;
        public readonly PriorityQueue<Slot> Open;
        public readonly int[] ClosedMark;
        public int Search;

        public SearchState(int columns, int rows)
        {
            (Columns, Rows) = (columns, rows);
            Open = new PriorityQueue<Slot>(true, Key, columns * rows);
            ClosedMark = new int[columns * rows];
        }

        public int Key(Slot slot) => slot.X * Rows + slot.Z;

        public bool IsClosed(Slot slot) => ClosedMark[Key(slot)] == Search;

        public void Close(Slot slot) => ClosedMark[Key(slot)] = Search;
    }

    /// <summary>The path on the current board, [slotFrom, …, slotTo]; none when there is no board, no route, or the two are one.</summary>
    public static List<Slot>? GetPathFromTo(Slot slotFrom, Slot slotTo) =>
        BattleField.Current is { } board ? GetPathFromTo(board.Slots, slotFrom, slotTo) : null;

    public static List<Slot>? GetPathFromTo(Slot[,] grid, Slot slotFrom, Slot slotTo)
    {
        // No reset of every slot's cost: a cost is read only from a slot this search has reached and set.
        var (columns, rows) = (grid.GetLength(0), grid.GetLength(1));
        var state = _state is { } kept && kept.Columns == columns && kept.Rows == rows ? kept : _state = new SearchState(columns, rows);
        if (++state.Search == int.MaxValue)
        {
            Array.Clear(state.ClosedMark);
            state.Search = 1;
        }

        state.Open.Clear();
        try
        {
            return Search(grid, slotFrom, slotTo, state);
        }
        finally
        {
            state.Open.Clear();
        }
    }

    private static List<Slot>? Search(Slot[,] grid, Slot slotFrom, Slot slotTo, SearchState state)
    {
        var open = state.Open;
        slotFrom.Cout = 0;
        slotFrom.Heuristique = Heuristic(slotFrom, slotTo);
        slotFrom.AStarCameFrom = null;
        slotTo.AStarCameFrom = null;
        open.Enqueue(slotFrom.Heuristique, slotFrom);
        // An empty destination makes every cell passable: asked once rather than for every neighbour.
        var everyCellPassable = !slotTo.HasItem;
        while (true)
        {
            if (open.Count == 0) return null;
            var current = open.Dequeue();
            if (ReferenceEquals(current, slotTo)) break;
            foreach (var (dx, dz) in neighbourOffset)
            {
                var (x, z) = (current.X + dx, current.Z + dz);
                if (x < 0 || z < 0 || x >= state.Columns || z >= state.Rows) continue;
                var n = grid[x, z];
                if (!everyCellPassable && !IsPassable(n, slotTo)) continue;
                if (!state.IsClosed(n)) Visit(open, current, n, slotTo);
                state.Close(current);
            }
        }

        if (slotTo.AStarCameFrom is null) return null;
        var length = 0;
        for (var slot = slotTo; slot is not null; slot = slot.AStarCameFrom) length++;
        var path = new List<Slot>(length);
        for (var slot = slotTo; slot is not null; slot = slot.AStarCameFrom) path.Add(slot);
        path.Reverse();
        return path;
    }

    private static void Visit(PriorityQueue<Slot> open, Slot current, Slot n, Slot slotTo)
    {
        var g = current.Cout + 1;
        var queued = open.IsInQueue(n, out var p);
        // The queued priority (cost plus estimate) is weighed against the new cost alone.
        if (queued && p < g) return;
        n.Cout = g;
        n.Heuristique = g + Heuristic(n, slotTo);
        n.AStarCameFrom = current;
        if (queued) open.UpdatePriority(n, n.Heuristique);
        else open.Enqueue(n.Heuristique, n);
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
