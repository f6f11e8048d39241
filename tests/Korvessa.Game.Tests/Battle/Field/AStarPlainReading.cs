/*
 * Serves as the yardstick for AStar.GetPathFromTo in AStarTests. It takes the cheapest slot from
 * the queue, links its passable neighbours to it, and walks the links back once the destination
 * comes out. Both searches write costs and links on the same slots, so the start state is set anew
 * on each call.
 */
namespace Korvessa.Game.Tests;

/// <summary>
/// The search as written down, step by step: every slot's cost reset, membership by scanning the queue and
/// a list of closed slots. The game's search must give the same paths.
/// </summary>
public static class PlainReading
{
    public static List<Slot>? GetPathFromTo(Slot[,] grid, Slot slotFrom, Slot slotTo)
    {
        foreach (var slot in grid) slot.Cout = 0;
        var open = new PriorityQueue<Slot>(true);
        var closed = new List<Slot>();
        slotFrom.Cout = 0;
        slotFrom.Heuristique = AStar.Heuristic(slotFrom, slotTo);
        // The walk back stops at this null; a link left by an earlier search would carry it past
        // the start.
        slotFrom.AStarCameFrom = null;
        slotTo.AStarCameFrom = null;
        open.Enqueue(slotFrom.Heuristique, slotFrom);
        while (true)
        {
            if (open.Count == 0) return null;
            var current = open.Dequeue();
            if (current == slotTo) break;
            foreach (var (dx, dz) in AStar.neighbourOffset)
            {
                int x = current.X + dx, z = current.Z + dz;
                if (x < 0 || z < 0 || x >= grid.GetLength(0) || z >= grid.GetLength(1)) continue;
                var n = grid[x, z];
                // An empty destination makes every slot passable; otherwise only free slots, loot
                // and the destination's own occupant are.
                var passable = !n.HasItem || n.Item is Loot || !slotTo.HasItem || n.Item == slotTo.Item;
                if (!passable) continue;
                if (!closed.Contains(n))
                {
                    var g = current.Cout + 1;
                    if (!(open.IsInQueue(n, out var p) && p < g))
                    {
                        n.Cout = g;
                        n.Heuristique = g + AStar.Heuristic(n, slotTo);
                        n.AStarCameFrom = current;
                        if (open.IsInQueue(n)) open.UpdatePriority(n, n.Heuristique);
                        else open.Enqueue(n.Heuristique, n);
                    }
                }

                // Sits inside the loop, after the passability test, so a slot without a passable
                // neighbour is never closed.
                if (!closed.Contains(current)) closed.Add(current);
            }
        }

        // Reached when start and destination are the same slot: it comes out first, with no link.
        if (slotTo.AStarCameFrom is null) return null;
        var path = new List<Slot>();
        for (var s = slotTo; s is not null; s = s.AStarCameFrom) path.Add(s);
        path.Reverse();
        return path;
    }
}
