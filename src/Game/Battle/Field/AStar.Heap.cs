/*
 * Keeps a search's open set in two parallel arrays, while each queued cell's Position holds its
 * heap index, so Consider can reprioritise a queued key without looking for it. Every move within
 * the heap goes through Place, which keeps the three in step. Search starts from a heap emptied by
 * NextSearch, then alternates Dequeue with the enqueues and updates made in Consider.
 */
namespace Korvessa.Game;

public static partial class AStar
{
    // The open set: a binary min-heap of slot keys by priority, ruled as PriorityQueue: equal priorities
    // never swap, and the left child wins a tie with the right.
    private sealed partial class SearchState
    {
        /// <summary>
        /// One entry per cell is enough: Consider enqueues a key only while its Position is
        /// negative, so none is queued twice.
        /// </summary>
        private readonly float[] _heapPriority = new float[columns * rows];
        private readonly int[] _heapKey = new int[columns * rows];
        private int _heapCount;

        private void Enqueue(int key, float priority)
        {
            var i = _heapCount++;
            Place(i, key, priority);
            Rise(i);
        }

        /// <summary>
        /// Needs a non-empty heap, which Search checks before each call.
        /// </summary>
        private int Dequeue()
        {
            var top = _heapKey[0];
            _cells[top].Position = Dequeued;
            var last = --_heapCount;
            if (last > 0)
            {
                Place(0, _heapKey[last], _heapPriority[last]);
                Sink(0);
            }

            return top;
        }

        // The node takes the priority and rises; the node then at its index sinks.
        private void UpdatePriority(int i, float priority)
        {
            _heapPriority[i] = priority;
            Rise(i);
            // A priority can also grow, as Consider weighs the old estimate against the new cost
            // alone: estimate 5, cost 4 and distance 3 give 7.
            Sink(i);
        }

        private void Place(int i, int key, float priority)
        {
            _heapKey[i] = key;
            _heapPriority[i] = priority;
            _cells[key].Position = i;
        }

        private void Rise(int i)
        {
            // Held aside while larger parents shift down, then written once where the gap ends.
            var (key, priority) = (_heapKey[i], _heapPriority[i]);
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (!(priority < _heapPriority[parent])) break;
                Place(i, _heapKey[parent], _heapPriority[parent]);
                i = parent;
            }

            Place(i, key, priority);
        }

        private void Sink(int i)
        {
            var (key, priority) = (_heapKey[i], _heapPriority[i]);
            var last = _heapCount - 1;
            while (true)
            {
                var (best, bestPriority) = (i, priority);
                var left = 2 * i + 1;
                var right = left + 1;
                if (left <= last && _heapPriority[left] < bestPriority) (best, bestPriority) = (left, _heapPriority[left]);
                // The right child must beat the smaller of node and left: 5 above 4 and 3 lifts
                // the 3.
                if (right <= last && _heapPriority[right] < bestPriority) best = right;
                if (best == i) break;
                Place(i, _heapKey[best], _heapPriority[best]);
                i = best;
            }

            Place(i, key, priority);
        }
    }
}
