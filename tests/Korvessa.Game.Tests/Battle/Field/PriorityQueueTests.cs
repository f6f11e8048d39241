/*
 * Pins down the heap behind the path search's queue: its order as a min or max queue, ties,
 * changed priorities, look-ups and the empty case. Queue fills one in the given order and Drain
 * empties it into a list of names, so a test can compare the whole order at once. Some tests also
 * read Nodes, the heap's own array, where the root is at index 0. The last test runs a queue with
 * a key function beside a plain one and expects the same layout after every step.
 */
namespace Korvessa.Game.Tests;

public sealed class PriorityQueueTests
{
    /// <summary>
    /// A record compares by value, so two items with the same name are equal yet distinct objects;
    /// the look-up tests depend on that difference.
    /// </summary>
    private sealed record Item(string Name);

    /// <summary>
    /// Takes everything out, so the queue is empty afterwards and can't be inspected any more.
    /// </summary>
    private static List<string> Drain(PriorityQueue<Item> queue)
    {
        var order = new List<string>();
        while (queue.Count > 0) order.Add(queue.Dequeue().Name);
        return order;
    }

    private static PriorityQueue<Item> Queue(bool min, params (float Priority, string Name)[] nodes)
    {
        var queue = new PriorityQueue<Item>(min);
        foreach (var (priority, name) in nodes) queue.Enqueue(priority, new Item(name));
        return queue;
    }

    [Theory]
    [InlineData(true, "a1 b2 c3")]
    [InlineData(false, "c3 b2 a1")]
    public void A_min_queue_gives_the_smallest_first_and_a_max_queue_the_largest(bool min, string expected)
    {
        var queue = Queue(min, (3, "c3"), (1, "a1"), (2, "b2"));

        Assert.Equal(3, queue.Count);
        Assert.Equal(expected.Split(' '), Drain(queue));
    }

    /// <summary>
    /// Ties do not come out in the order they went in, so callers can't count on first in, first
    /// out; the exact order is fixed here because it decides between equally good nodes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Equal_priorities_never_swap_so_the_root_stays_and_the_moved_last_node_stays_above_its_equal(bool min)
    {
        var queue = Queue(min, (1, "a"), (1, "b"), (1, "c"));

        Assert.Equal(["a", "b", "c"], queue.Nodes.Select(n => n.Object.Name));
        // The last node moved to the root beats its equal child: c comes before b.
        Assert.Equal(["a", "c", "b"], Drain(queue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Any_mix_of_priorities_drains_in_order(bool min)
    {
        var random = new Random(7);
        var queue = new PriorityQueue<Item>(min);
        // Two hundred draws from only 40 values are bound to repeat, so ties are covered; the
        // fixed seed keeps a failure repeatable. Each name spells its priority, which lets the
        // drained order be read back as numbers.
        var priorities = Enumerable.Range(0, 200).Select(_ => (float)random.Next(0, 40)).ToList();
        foreach (var p in priorities) queue.Enqueue(p, new Item(p.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        var drained = new List<float>();
        while (queue.Count > 0) drained.Add(float.Parse(queue.Dequeue().Name, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(min ? priorities.Order() : priorities.OrderDescending(), drained);
    }

    [Fact]
    public void UpdatePriority_lets_a_node_rise_to_the_root_or_sink_under_its_children()
    {
        var queue = new PriorityQueue<Item>(true);
        var items = Enumerable.Range(0, 7).Select(i => new Item("n" + i)).ToArray();
        for (var i = 0; i < items.Length; i++) queue.Enqueue(i * 10, items[i]);

        // Node n6 starts at the bottom with 60; at -1 it passes n2 and then n0 to reach the root.
        queue.UpdatePriority(items[6], -1);
        Assert.Same(items[6], queue.Nodes[0].Object);
        // At 35 it sinks again and comes out between n3 with 30 and n4 with 40; n0 at 100 falls
        // behind all the others.
        queue.UpdatePriority(items[6], 35);
        queue.UpdatePriority(items[0], 100);

        Assert.Equal(["n1", "n2", "n3", "n6", "n4", "n5", "n0"], Drain(queue));
    }

    [Fact]
    public void UpdatePriority_changes_every_node_holding_the_object_and_no_other()
    {
        var twice = new Item("twice");
        var other = new Item("other");
        var queue = new PriorityQueue<Item>(true);
        // The other item starts at the root with 5, so both nodes of the repeated object have to
        // change and rise past it; stopping at the first match would leave one at 7, behind it.
        queue.Enqueue(5, other);
        queue.Enqueue(6, twice);
        queue.Enqueue(7, twice);

        queue.UpdatePriority(twice, 1);

        Assert.Equal([1f, 1f], queue.Nodes.Where(n => n.Object == twice).Select(n => n.Priority));
        Assert.True(queue.IsInQueue(other, out var score));
        Assert.Equal(5f, score);
        Assert.Equal(["twice", "twice", "other"], Drain(queue));
    }

    [Fact]
    public void IsInQueue_finds_only_the_same_object_and_scores_minus_one_when_absent()
    {
        var queue = Queue(true, (4, "x"));
        var first = queue.Nodes[0].Object;

        Assert.True(queue.IsInQueue(first, out var score));
        Assert.Equal(4f, score);
        // An equal record is another object.
        Assert.False(queue.IsInQueue(new Item("x"), out score));
        // A node may hold the priority -1 itself, so the returned bool, not the score, tells
        // whether the object is there.
        Assert.Equal(-1f, score);
        queue.Dequeue();
        Assert.False(queue.IsInQueue(first));
    }

    [Fact]
    public void Dequeue_on_an_empty_queue_fails_with_queue_is_empty_also_once_drained()
    {
        // A queue that was filled and drained has to fail in the same way as one that never held
        // anything.
        var queue = Queue(false, (1, "only"));
        Assert.Equal("only", queue.Dequeue().Name);

        var error = Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        Assert.Equal("Queue is empty", error.Message);
        Assert.Throws<InvalidOperationException>(() => new PriorityQueue<Item>(true).Dequeue());
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_keyed_queue_keeps_the_same_heap_as_a_scanned_one_and_refuses_an_object_twice()
    {
        var items = Enumerable.Range(0, 40).Select(i => new Item(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var scanned = new PriorityQueue<Item>(true);
        // The key function gives each item its own number, 0 to 39, which fits the 40 passed as
        // the size.
        var keyed = new PriorityQueue<Item>(true, item => int.Parse(item.Name, System.Globalization.CultureInfo.InvariantCulture), items.Length);
        var random = new Random(3);
        for (var step = 0; step < 2000; step++)
        {
            var item = items[random.Next(items.Length)];
            // Twelve priorities for 40 items make ties frequent, so a difference in how the two
            // queues treat equals would show in the layout.
            var priority = random.Next(0, 12);
            switch (random.Next(3))
            {
                // An item already held can't be enqueued again, since the keyed queue refuses it.
                // When a guard fails the step falls to the default, so updates also hit absent
                // items, and both queues must treat those alike.
                case 0 when !scanned.IsInQueue(item):
                    scanned.Enqueue(priority, item);
                    keyed.Enqueue(priority, item);
                    break;
                case 1 when scanned.Count > 0:
                    Assert.Same(scanned.Dequeue(), keyed.Dequeue());
                    break;
                default:
                    scanned.UpdatePriority(item, priority);
                    keyed.UpdatePriority(item, priority);
                    break;
            }

            Assert.Equal(scanned.IsInQueue(item, out var a), keyed.IsInQueue(item, out var b));
            Assert.Equal(a, b);
            // Comparing the arrays in heap order is stricter than comparing what comes out: a
            // difference shows at the step that causes it.
            Assert.Equal(scanned.Nodes.Select(n => (n.Object, n.Priority)), keyed.Nodes.Select(n => (n.Object, n.Priority)));
        }

        // This needs the queue to hold something after the last step, which the fixed seed makes
        // the same on each run.
        var held = keyed.Nodes[0].Object;
        Assert.Throws<InvalidOperationException>(() => keyed.Enqueue(1, held));
    }
}
