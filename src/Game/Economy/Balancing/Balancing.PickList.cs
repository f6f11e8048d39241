using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class Balancing
{
    /// <summary>The cards of one source type handed out to the drop zones it serves, in turn.</summary>
    public sealed class PickList<T> : List<T>
    {
        /// <summary>How many drop zones the list serves.</summary>
        public int References = 1;

        private int _pickIdx;

        public PickList()
        {
        }

        public PickList(IEnumerable<T> items) : base(items)
        {
        }

        /// <summary>Keeps as many random entries as the list serves zones.</summary>
        public void Prune()
        {
            while (References < Count) RemoveAt(SharedRandom.Range(0, Count));
            if (_pickIdx >= Count) _pickIdx = 0;
        }

        /// <summary>The next entry, round robin.</summary>
        public T Pick()
        {
            if (Count == 0) throw new InvalidOperationException("Nothing to pick from an empty list");
            var item = this[_pickIdx];
            _pickIdx = (_pickIdx + 1) % Count;
            return item;
        }
    }
}
