/*
 * Pins down the paths of AStar.GetPathFromTo on boards drawn as text or filled at random.
 * Hand-drawn boards fix the rules: what counts as passable, when there is no path, and which of
 * several equal paths wins. The random ones compare each result with PlainReading, slot by slot,
 * while occupants and leftover search state vary. Whether the destination is occupied decides most
 * cases, because an empty one opens the whole board, so tests place an occupant there whenever
 * obstacles are meant to count.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class AStarTests : IDisposable
{
    /// <summary>
    /// The boards are drawn seven characters wide to match; a row shorter than this would fail when
    /// Grid indexes it.
    /// </summary>
    private const int Columns = BattleField.BFCOLUMNS;

    /// <summary>Stands on a cell and blocks it, as a soldier or an enemy does.</summary>
    private sealed class Block : Slottable
    {
        private readonly SlottableSave _save = new();

        public override SlottableSave _slottableSave() => _save;

        public override void OnBind()
        {
        }

        public override void OnUnbind()
        {
        }
    }

    /// <summary>
    /// The boards are made of scene objects in the shared engine, so it is reset before and after
    /// each test.
    /// </summary>
    public AStarTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    /// <summary>A grid from rows of text, first row at z = 0: '#' blocked, 'l' loot, 'T' the destination's own occupant, '.' free.</summary>
    private static Slot[,] Grid(params string[] rows)
    {
        var grid = new Slot[Columns, rows.Length];
        for (var z = 0; z < rows.Length; z++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var slot = new SceneObject($"Slot {x} {z}").AddComponent<Slot>();
                slot.Init(x, z);
                // Every character other than '#' and 'l' gives an empty cell; a test puts the
                // destination's occupant in afterwards with Occupy.
                slot.Item = rows[z][x] switch
                {
                    '#' => new SceneObject("Block").AddComponent<Block>(),
                    'l' => new SceneObject("Loot").AddComponent<Loot>(),
                    _ => null,
                };
                grid[x, z] = slot;
            }
        }

        return grid;
    }

    private static Slot[,] Empty(int rows) => Grid(Enumerable.Repeat(".......", rows).ToArray());

    /// <summary>
    /// Turns slots into coordinates so that paths can be compared with literals; a null path stays
    /// null.
    /// </summary>
    private static List<(int, int)>? Path(Slot[,] grid, (int X, int Z) from, (int X, int Z) to) =>
        AStar.GetPathFromTo(grid, grid[from.X, from.Z], grid[to.X, to.Z])?.Select(s => (s.X, s.Z)).ToList();

    private static void Occupy(Slot[,] grid, (int X, int Z) at, Slottable by) => grid[at.X, at.Z].Item = by;

    private static void AssertSteps(IReadOnlyList<(int X, int Z)> path)
    {
        // Pairs each cell with the one after it, so a path of fewer than two cells passes without
        // a check.
        foreach (var (a, b) in path.Zip(path.Skip(1)))
            Assert.Contains((b.X - a.X, b.Z - a.Z), AStar.neighbourOffset);
    }

    [Fact]
    public void A_path_from_a_slot_to_itself_is_none()
    {
        var grid = Empty(3);

        // Null therefore means either "no way" or "already there"; a caller that cares must
        // compare the two slots itself.
        Assert.Null(Path(grid, (3, 1), (3, 1)));
    }

    [Fact]
    public void An_empty_destination_makes_every_cell_passable_so_the_path_goes_straight_through_an_occupant()
    {
        var grid = Grid(".......", "...#...", ".......", ".......");

        // The middle cell is the blocked one: with nobody at (3, 2), occupants do not count.
        Assert.Equal([(3, 0), (3, 1), (3, 2)], Path(grid, (3, 0), (3, 2)));
    }

    [Fact]
    public void A_soldier_bound_at_its_destination_goes_round_the_soldiers_in_its_column()
    {
        var rows = Enumerable.Repeat(".......", 12).ToArray();
        for (var z = 6; z <= 9; z++) rows[z] = "...#...";
        var grid = Grid(rows);
        // Without this walker the destination would be empty and the path would run straight
        // through the four blocks.
        Occupy(grid, (3, 10), new SceneObject("Walker").AddComponent<Block>());

        var path = Path(grid, (3, 5), (3, 10))!;

        Assert.Equal((3, 5), path[0]);
        Assert.Equal((3, 10), path[^1]);
        AssertSteps(path);
        // Between its ends the path must keep to the columns beside the blocks; either side will
        // do.
        Assert.All(path.Skip(1).SkipLast(1), p => Assert.Contains(p.Item1, new[] { 2, 4 }));
        // The last cell is left out because the walker stands on it.
        Assert.All(path.SkipLast(1), p => Assert.False(grid[p.Item1, p.Item2].HasItem));
    }

    [Fact]
    public void Loot_is_walked_over_and_a_walled_in_destination_has_no_path()
    {
        var walker = new SceneObject("Walker").AddComponent<Block>();
        var overLoot = Grid(".......", "###l###", ".......");
        // The walker makes the wall count. Here the loot at (3, 1) is the only gap; in the second
        // board there is none.
        Occupy(overLoot, (3, 2), walker);
        var walled = Grid(".......", "#######", ".......");
        Occupy(walled, (3, 2), walker);

        Assert.Equal([(3, 0), (3, 1), (3, 2)], Path(overLoot, (3, 0), (3, 2)));
        Assert.Null(Path(walled, (3, 0), (3, 2)));
    }

    [Theory]
    [InlineData(0, 0, 6, 0)]
    [InlineData(6, 0, 0, 0)]
    [InlineData(0, 4, 6, 0)]
    [InlineData(6, 69, 0, 0)]
    public void Paths_at_the_edges_stay_on_the_grid_and_step_only_by_the_six_moves(int x0, int z0, int x1, int z1)
    {
        // Covers the rows up to 69 used above. The board is free, so only its edges can limit the
        // path.
        var grid = Empty(70);
        var path = Path(grid, (x0, z0), (x1, z1))!;

        Assert.Equal((x0, z0), path[0]);
        Assert.Equal((x1, z1), path[^1]);
        AssertSteps(path);
        // No cell may appear twice.
        Assert.Equal(path.Count, path.Distinct().Count());
    }

    [Fact]
    public void On_random_boards_a_path_exists_exactly_when_the_moves_connect_and_equals_the_plain_search()
    {
        // A fixed seed gives the same boards on each run, so a failure can be repeated.
        var random = new Random(19);
        var found = 0;
        for (var board = 0; board < 60; board++)
        {
            EngineLoop.Reset();
            // About 42 % of the cells are blocked, 8 % hold loot and half are free, dense enough
            // to wall in some destinations.
            var rows = Enumerable.Range(0, 20).Select(_ => new string(Enumerable.Range(0, Columns)
                .Select(_ => random.NextDouble() switch { < 0.42 => '#', < 0.5 => 'l', _ => '.' }).ToArray())).ToArray();
            var grid = Grid(rows);
            var from = grid[random.Next(Columns), random.Next(5)];
            var to = grid[random.Next(Columns), random.Next(10, 20)];
            // Half the searches are a soldier's (bound at its destination), half the van's (an empty one).
            to.Item = board % 2 == 0 ? new SceneObject("Walker").AddComponent<Block>() : null;

            var path = AStar.GetPathFromTo(grid, from, to);
            var plain = PlainReading.GetPathFromTo(grid, from, to);

            Assert.Equal(plain?.Select(s => (s.X, s.Z)), path?.Select(s => (s.X, s.Z)));
            // Checked against a flood as well, because two searches sharing a mistake would still
            // agree with each other.
            Assert.Equal(Connected(grid, from, to), path is not null);
            if (path is null) continue;
            found++;
            AssertSteps(path.Select(s => (s.X, s.Z)).ToList());
            // The start is excused: it is picked at random and may itself be blocked, which does
            // not stop a search from leaving it.
            Assert.All(path, s => Assert.True(AStar.IsPassable(s, to) || s == from));
        }

        // Guards the test itself: at least one of the 60 boards must have no path, so that both
        // outcomes are really compared.
        Assert.InRange(found, 10, 59);
    }

    [Fact]
    public void Many_searches_on_one_board_with_two_cell_occupants_and_taken_ends_equal_the_plain_search()
    {
        // The kept search state and the costs left on the slots by the last search must not change a path.
        var random = new Random(23);
        for (var board = 0; board < 40; board++)
        {
            EngineLoop.Reset();
            var grid = Grid(Enumerable.Repeat(".......", random.Next(3, 25)).ToArray());
            var (columns, rows) = (grid.GetLength(0), grid.GetLength(1));
            // Drawn once per board, so boards range from nearly empty to about 60 % blocked.
            var taken = random.NextDouble() * 0.6;
            foreach (var slot in grid)
            {
                // The loop runs along z within each column, so the second cell of a two-cell block
                // is met right after its first and must be kept.
                if (slot.Item is not null) continue;
                var roll = random.NextDouble();
                if (roll < taken)
                {
                    var block = new SceneObject("Block").AddComponent<Block>();
                    slot.Item = block;
                    // Both cells hold the same object. When one of them is the destination, the
                    // other is passable too, because the rule compares occupants, not cells.
                    if (random.Next(3) == 0 && slot.Z + 1 < rows && grid[slot.X, slot.Z + 1].Item is null) grid[slot.X, slot.Z + 1].Item = block;
                }
                else if (roll < taken + 0.08)
                {
                    slot.Item = new SceneObject("Loot").AddComponent<Loot>();
                }
            }

            for (var search = 0; search < 20; search++)
            {
                var from = grid[random.Next(columns), random.Next(rows)];
                // At least one search in five starts at its destination, where both searches must
                // return null.
                var to = random.Next(5) == 0 ? from : grid[random.Next(columns), random.Next(rows)];
                // A random order lets each search start from the costs and links left by the other
                // as well as from its own.
                var plainFirst = random.Next(2) == 0;
                var plain = plainFirst ? PlainReading.GetPathFromTo(grid, from, to) : null;
                var path = AStar.GetPathFromTo(grid, from, to);
                if (!plainFirst) plain = PlainReading.GetPathFromTo(grid, from, to);

                Assert.Equal(plain?.Select(s => (s.X, s.Z)), path?.Select(s => (s.X, s.Z)));
            }
        }
    }

    [Fact]
    public void Occupants_that_die_arrive_or_move_between_searches_on_one_board_change_the_next_path_as_in_the_plain_search()
    {
        // What a search learnt of a cell (passable or not) must not carry over into the next one.
        var random = new Random(31);
        for (var board = 0; board < 20; board++)
        {
            EngineLoop.Reset();
            var grid = Grid(Enumerable.Range(0, 16).Select(_ => new string(Enumerable.Range(0, Columns)
                .Select(_ => random.NextDouble() < 0.35 ? '#' : '.').ToArray())).ToArray());
            // One walker serves all searches of a board; it stands on a destination only while
            // that search runs.
            var walker = new SceneObject("Walker").AddComponent<Block>();
            for (var search = 0; search < 25; search++)
            {
                var cell = grid[random.Next(Columns), random.Next(16)];
                switch (random.Next(3))
                {
                    // Applies only to an occupied cell; a 0 drawn for an empty one falls through
                    // to the default, which leaves it empty.
                    case 0 when cell.Item is { } item:
                        // The occupant is destroyed and the cell is not touched here, unlike in
                        // the default case, so the next search must cope with a death as the game
                        // leaves it.
                        EngineObject.DestroyImmediate(item);
                        break;
                    case 1:
                        cell.Item = new SceneObject("Block").AddComponent<Block>();
                        break;
                    default:
                        cell.Item = null;
                        break;
                }

                var from = grid[random.Next(Columns), random.Next(4)];
                var to = grid[random.Next(Columns), random.Next(10, 16)];
                // One search in three gets an empty destination, so the same board switches
                // between all cells passable and obstacles counting.
                to.Item = random.Next(3) == 0 ? null : walker;
                var path = AStar.GetPathFromTo(grid, from, to);
                var plain = PlainReading.GetPathFromTo(grid, from, to);

                Assert.Equal(plain?.Select(s => (s.X, s.Z)), path?.Select(s => (s.X, s.Z)));
                // Takes the walker off again. Left there, it could be destroyed by a later edit or
                // stand on two cells at once.
                to.Item = null;
            }
        }
    }

    [Fact]
    public void A_walking_soldier_steps_through_its_own_cell_then_round_the_others()
    {
        var grid = Grid(".......", "...#...", ".......");
        var soldier = new SceneObject("Soldier").AddComponent<Block>();
        Occupy(grid, (3, 2), soldier);

        var path = Path(grid, (3, 0), (3, 2))!;

        Assert.Equal((3, 0), path[0]);
        // Going round by (4, 1) would be just as short, so this fixes the choice between equal
        // paths as well as the length.
        Assert.Equal([(3, 0), (2, 1), (3, 2)], path);
    }

    [Fact]
    public void A_dead_end_cell_stays_open_and_is_queued_again_which_reorders_the_ties_after_it()
    {
        // (0, 1) has no passable neighbour, so it is taken out without being closed and the visit from (1, 0)
        // queues it again; closing it regardless changes the heap and, through a tie, the path at row 4.
        var grid = Grid("#.###..", ".#.####", "##.#...", ".#.....", "..#.##.", "#...###", "......#");
        // The occupied destination makes the walls count. The start at (0, 0) is a blocked cell
        // too, yet the search leaves it, since only neighbours are tested.
        Occupy(grid, (2, 6), new SceneObject("Walker").AddComponent<Block>());

        // The exact cells matter: a path of the same length with another cell at row 4 must fail.
        Assert.Equal([(0, 0), (1, 0), (2, 1), (2, 2), (2, 3), (3, 4), (2, 5), (2, 6)], Path(grid, (0, 0), (2, 6)));
    }

    // Reachability under the six moves over passable cells, as a plain flood.
    private static bool Connected(Slot[,] grid, Slot from, Slot to)
    {
        // Agrees with the search, which gives no path from a slot to itself.
        if (from == to) return false;
        // The start goes in without a passability test, as in the search; each further slot needs
        // one.
        var seen = new HashSet<Slot> { from };
        var queue = new Queue<Slot>([from]);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (s == to) return true;
            foreach (var (dx, dz) in AStar.neighbourOffset)
            {
                var (x, z) = (s.X + dx, s.Z + dz);
                if (x < 0 || z < 0 || x >= grid.GetLength(0) || z >= grid.GetLength(1)) continue;
                var n = grid[x, z];
                // Add returns false for a slot already seen, so each is queued once and the flood
                // ends.
                if (AStar.IsPassable(n, to) && seen.Add(n)) queue.Enqueue(n);
            }
        }

        return false;
    }
}
