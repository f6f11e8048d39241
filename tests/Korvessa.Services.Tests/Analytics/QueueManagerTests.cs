/*
 * Exercises QueueManager and TriggeredQueueManager: items must reach the handler in order, one at
 * a time and outside the sender's own call. Each test builds a queue over a small handler, adds
 * items, then drains the ManualSyncContext that the test instance made current, because the
 * queue's passes wait there until Drain runs them. The multi-threaded test disposes that context
 * first, so its passes run on pool threads and it polls for the result instead.
 */
using Korvessa.Engine;
using Velgor.QueueManager;

namespace Korvessa.Services.Tests;

public sealed class QueueManagerTests : IDisposable
{
    /// <summary>
    /// Constructing the context installs it as current on this thread, so it must exist before a
    /// test adds to a queue. Dispose puts the previous context back.
    /// </summary>
    private readonly ManualSyncContext _context = new();
    private readonly List<int> _handled = [];

    public void Dispose() => _context.Dispose();

    [Fact]
    public void A_sender_never_runs_the_handler_inside_its_own_call()
    {
        var queue = new QueueManager<int>(_handled.Add);

        queue.AddToQueue(1);
        queue.AddToQueue(2);

        Assert.Empty(_handled);
        _context.Drain();
        Assert.Equal([1, 2], _handled);
    }

    [Fact]
    public void A_locked_queue_holds_its_items_and_hands_them_over_in_order_when_unlocked()
    {
        var queue = new TriggeredQueueManager<int>(_handled.Add, startLocked: true);
        foreach (var i in Enumerable.Range(1, 5)) queue.AddToQueue(i);

        _context.Drain();
        Assert.Empty(_handled);
        Assert.Equal(5, queue.Count);

        queue.UnlockQueue();
        _context.Drain();
        Assert.Equal([1, 2, 3, 4, 5], _handled);
    }

    [Fact]
    public void Items_added_during_a_pass_are_taken_by_that_pass_one_at_a_time()
    {
        // depth rises on entry and falls on exit, so a handler call nested inside another would
        // push maxDepth to 2.
        var depth = 0;
        var maxDepth = 0;
        QueueManager<int>? queue = null;
        queue = new QueueManager<int>(i =>
        {
            maxDepth = Math.Max(maxDepth, ++depth);
            _handled.Add(i);
            // Item 1 adds 11 and item 2 adds 12, both behind what already waits. Neither 11 nor 12
            // is below 3, so the chain ends and the order is 1, 2, 11, 12.
            if (i < 3) queue!.AddToQueue(i + 10);
            depth--;
        });

        queue.AddToQueue(1);
        queue.AddToQueue(2);
        _context.Drain();

        Assert.Equal([1, 2, 11, 12], _handled);
        Assert.Equal(1, maxDepth);
    }

    [Fact]
    public void Relocking_during_a_pass_keeps_the_rest_until_the_next_unlock()
    {
        TriggeredQueueManager<int>? queue = null;
        queue = new TriggeredQueueManager<int>(i =>
        {
            _handled.Add(i);
            // The lambda captures the variable, not its value. It is assigned by the time Drain
            // first runs the handler, hence the null-forgiving operator.
            if (i == 2) queue!.ReLockQueue();
        }, startLocked: false);
        foreach (var i in Enumerable.Range(1, 4)) queue.AddToQueue(i);

        _context.Drain();
        Assert.Equal([1, 2], _handled);
        Assert.Equal(2, queue.Count);

        queue.UnlockQueue();
        _context.Drain();
        Assert.Equal([1, 2, 3, 4], _handled);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_queue_goes_on()
    {
        using var log = Log.Capture();
        var queue = new QueueManager<int>(i =>
        {
            if (i == 2) throw new InvalidOperationException("item two is bad");
            _handled.Add(i);
        });

        foreach (var i in Enumerable.Range(1, 3)) queue.AddToQueue(i);
        _context.Drain();
        // Items 1 to 3 show that the pass outlives the exception; adding 4 after the drain shows
        // that a new pass can still start.
        queue.AddToQueue(4);
        _context.Drain();

        Assert.Equal([1, 3, 4], _handled);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("item two is bad"));
    }

    [Fact]
    public void Items_from_many_threads_are_each_handled_once_and_never_two_at_a_time()
    {
        // No main-thread context here: passes resume on pool threads while producers keep adding.
        _context.Dispose();
        // One slot per item: four producers add 500 each, so t = 1 covers 500 to 999. A slot left
        // at 0 means a lost item, 2 a repeated one.
        var seen = new int[2000];
        var depth = 0;
        var overlaps = 0;
        var queue = new QueueManager<int>(i =>
        {
            if (Interlocked.Increment(ref depth) > 1) Interlocked.Increment(ref overlaps);
            Interlocked.Increment(ref seen[i]);
            Interlocked.Decrement(ref depth);
        });

        Parallel.For(0, 4, t =>
        {
            for (var i = t * 500; i < (t + 1) * 500; i++) queue.AddToQueue(i);
        });
        // The time limit turns a lost item into a failed assertion below instead of an endless
        // wait.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (seen.Sum() < seen.Length && DateTime.UtcNow < deadline) Thread.Sleep(1);

        Assert.All(seen, count => Assert.Equal(1, count));
        Assert.Equal(0, overlaps);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Unlocking_an_empty_queue_posts_no_work()
    {
        var queue = new TriggeredQueueManager<int>(_handled.Add, startLocked: true);

        queue.UnlockQueue();

        // Checked without draining, since a drain would also run and hide a posted pass that finds
        // nothing to do.
        Assert.Equal(0, _context.PendingCount);
        Assert.Empty(_handled);
    }
}
