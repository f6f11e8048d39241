using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvessa.Game;

/// <summary>
/// Paths over the board's slots for the van and for walking soldiers. Every step costs 1, diagonal or
/// not, against a straight-line estimate, so a path is found whenever the cells connect but need not
/// be the shortest. Moves go sideways, forward and diagonally forward, and straight back.
/// </summary>
public static partial class AStar
{
    public static readonly (int X, int Z)[] neighbourOffset = [(-1, 0), (-1, 1), (0, 1), (1, 1), (1, 0), (0, -1)];

    // One search at a time on the main thread; kept between searches of a board of the same size.
    [ThreadStatic] private static SearchState? _state;

    /// <summary>The path on the current board, [slotFrom, …, slotTo]; none when there is no board, no route, or the two are one.</summary>
    public static List<Slot>? GetPathFromTo(Slot slotFrom, Slot slotTo) =>
        BattleField.Current is { } board ? GetPathFromTo(board.Slots, slotFrom, slotTo) : null;

    /// <summary>
    /// The search runs on flat arrays indexed by slot key (x · rows + z); only the slots of the returned
    /// path get their <see cref="Slot.Cout"/>, <see cref="Slot.Heuristique"/> and <see cref="Slot.AStarCameFrom"/>.
    /// </summary>
    public static List<Slot>? GetPathFromTo(Slot[,] grid, Slot slotFrom, Slot slotTo)
    {
        var (columns, rows) = (grid.GetLength(0), grid.GetLength(1));
        var state = _state is { } kept && kept.Columns == columns && kept.Rows == rows ? kept : _state = new SearchState(columns, rows);
        slotFrom.Cout = 0;
        slotFrom.AStarCameFrom = null;
        slotTo.AStarCameFrom = null;
        var found = state.Search(grid, slotFrom, slotTo);
        return found ? state.PathTo(grid, slotFrom, slotTo) : null;
    }

    /// <summary>
    /// Free cells, loot, and the destination's own occupant are crossed; an empty destination (the van's)
    /// makes every cell passable.
    /// </summary>
    public static bool IsPassable(Slot n, Slot slotTo) =>
        !n.HasItem || n.Item is Loot || !slotTo.HasItem || ReferenceEquals(n.Item, slotTo.Item);

    public static float Heuristic(Slot slot1, Slot slot2) => Distance(slot1.X - slot2.X, slot1.Z - slot2.Z);

    private static float Distance(int dx, int dz)
    {
        float fx = dx, fz = dz;
        return MathF.Sqrt(fx * fx + fz * fz);
    }

    private sealed partial class SearchState(int columns, int rows)
    {
        // A cell's entries hold for the search whose number is in Mark, and are stale otherwise.
        private struct Cell
        {
            public int Mark;
            public int Cost;
            public float Estimate;
            public int CameFrom;
            // The straight-line distance to the destination.
            public float Distance;
            // Heap index while queued; Dequeued once taken out, Closed once its neighbours were weighed.
            public int Position;
            public bool Passable;
        }

        private const int Dequeued = -1;
        private const int Closed = -2;

        public readonly int Columns = columns;
        public readonly int Rows = rows;
        private readonly Cell[] _cells = new Cell[columns * rows];
        // The straight-line distance for |dx| · rows + |dz|, so no root is taken during a search.
        private readonly float[] _distance = DistanceTable(columns, rows);
        // Column and row of each key, read instead of dividing.
        private readonly int[] _xOf = CoordinateTable(columns, rows, (x, _) => x);
        private readonly int[] _zOf = CoordinateTable(columns, rows, (_, z) => z);
        private int _search;
        private int _toX;
        private int _toZ;
        private bool _everyCellPassable;

        private static float[] DistanceTable(int columns, int rows)
        {
            var table = new float[columns * rows];
            for (var dx = 0; dx < columns; dx++)
            {
                for (var dz = 0; dz < rows; dz++) table[dx * rows + dz] = Distance(dx, dz);
            }

            return table;
        }

        private static int[] CoordinateTable(int columns, int rows, Func<int, int, int> of)
        {
            var table = new int[columns * rows];
            for (var x = 0; x < columns; x++)
            {
                for (var z = 0; z < rows; z++) table[x * rows + z] = of(x, z);
            }

            return table;
        }

        public bool Search(Slot[,] grid, Slot slotFrom, Slot slotTo)
        {
            NextSearch();
            (_toX, _toZ) = (slotTo.X, slotTo.Z);
            // An empty destination makes every cell passable: asked once rather than for every neighbour.
            _everyCellPassable = !slotTo.HasItem;
            var toKey = _toX * Rows + _toZ;
            var fromKey = slotFrom.X * Rows + slotFrom.Z;
            ref var from = ref Touch(grid, slotTo, fromKey);
            from.Cost = 0;
            from.Estimate = from.Distance;
            from.CameFrom = -1;
            slotFrom.Heuristique = from.Estimate;
            Enqueue(fromKey, from.Estimate);
            while (_heapCount > 0)
            {
                var current = Dequeue();
                if (current == toKey) return _cells[toKey].CameFrom >= 0;
                WeighNeighbours(grid, slotTo, current);
            }

            return false;
        }

        private void NextSearch()
        {
            _heapCount = 0;
            if (++_search != int.MaxValue) return;
            Array.Clear(_cells);
            _search = 1;
        }

        // The six moves in the order of neighbourOffset, each kept on the board.
        private void WeighNeighbours(Slot[,] grid, Slot slotTo, int current)
        {
            var (x, z) = (_xOf[current], _zOf[current]);
            var weighed = false;
            if (x > 0) weighed |= Consider(grid, slotTo, current, current - Rows);
            if (x > 0 && z < Rows - 1) weighed |= Consider(grid, slotTo, current, current - Rows + 1);
            if (z < Rows - 1) weighed |= Consider(grid, slotTo, current, current + 1);
            if (x < Columns - 1 && z < Rows - 1) weighed |= Consider(grid, slotTo, current, current + Rows + 1);
            if (x < Columns - 1) weighed |= Consider(grid, slotTo, current, current + Rows);
            if (z > 0) weighed |= Consider(grid, slotTo, current, current - 1);
            // The current slot is closed on weighing its first passable neighbour, so one with none stays open.
            if (weighed) _cells[current].Position = Closed;
        }

        // False when the neighbour cannot be crossed.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Consider(Slot[,] grid, Slot slotTo, int current, int key)
        {
            ref var n = ref Touch(grid, slotTo, key);
            if (!n.Passable) return false;
            if (n.Position == Closed) return true;
            var g = _cells[current].Cost + 1;
            var queued = n.Position >= 0;
            // The queued priority (cost plus estimate) is weighed against the new cost alone.
            if (queued && n.Estimate < g) return true;
            n.Cost = g;
            n.Estimate = g + n.Distance;
            n.CameFrom = current;
            if (queued) UpdatePriority(n.Position, n.Estimate);
            else Enqueue(key, n.Estimate);
            return true;
        }

        // The cell's entries for this search, set up the first time the search reaches it.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private ref Cell Touch(Slot[,] grid, Slot slotTo, int key)
        {
            ref var cell = ref _cells[key];
            if (cell.Mark == _search) return ref cell;
            cell.Mark = _search;
            cell.Position = Dequeued;
            cell.CameFrom = -1;
            var (x, z) = (_xOf[key], _zOf[key]);
            cell.Distance = _distance[Math.Abs(x - _toX) * Rows + Math.Abs(z - _toZ)];
            cell.Passable = _everyCellPassable || IsPassable(grid[x, z], slotTo);
            return ref cell;
        }

        /// <summary>[slotFrom, …, slotTo] after a search that reached slotTo, writing each slot's scratch fields.</summary>
        public List<Slot> PathTo(Slot[,] grid, Slot slotFrom, Slot slotTo)
        {
            var toKey = slotTo.X * Rows + slotTo.Z;
            var length = 0;
            for (var k = toKey; k >= 0; k = _cells[k].CameFrom) length++;
            var path = new List<Slot>(length);
            CollectionsMarshal.SetCount(path, length);
            var slots = CollectionsMarshal.AsSpan(path);
            var key = toKey;
            for (var i = length - 1; i >= 0; i--, key = _cells[key].CameFrom)
            {
                var slot = i == length - 1 ? slotTo : i == 0 ? slotFrom : grid[_xOf[key], _zOf[key]];
                slot.Cout = _cells[key].Cost;
                slot.Heuristique = _cells[key].Estimate;
                if (i < length - 1) slots[i + 1].AStarCameFrom = slot;
                slots[i] = slot;
            }

            return path;
        }
    }
}
