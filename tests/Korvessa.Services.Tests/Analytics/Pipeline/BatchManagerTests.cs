/*
 * Tests BatchManager, which gathers items into batches, sends each through a supplied function and
 * keeps undelivered ones in two stored lists, "OnProcessBatches" and "FailedBatches". A batch
 * closes when an item arrives after the limit is reached or when its time window ends; the answer
 * to its send then decides whether it is dropped or joins the failed list for a later retry pass.
 * Tests script those answers through _answers and record the sends in _sent. Retry passes and
 * regular flushes advance by frames and windows by the fake clock, so the order of adding,
 * advancing and stepping matters in each test.
 */
using Korvessa.Engine;
using Velgor.BatchProcessor;

namespace Korvessa.Services.Tests;

public sealed class BatchManagerTests : PipelineFixture
{
    /// <summary>
    /// Holds values copied at the moment of sending, because a batch object is recycled and its
    /// counters change after the answer.
    /// </summary>
    private readonly List<(string Id, int Count, int OwnRetries)> _sent = [];
    private readonly Queue<BATCH_RESPONSE> _answers = new();

    /// <summary>A started manager whose start-up retry pass has already run (over an empty list unless stored).</summary>
    private BatchManager<string> Manager(uint window = 0, uint limit = 60, uint keep = 10000, uint delete = 100)
    {
        // With a window of 0 only the item limit closes a batch, so by default a test needs no
        // clock to control its sends.
        var manager = new BatchManager<string>(Send, BatchOptions.WithSizeAndTimeLimit(window, limit, "Test", keep, delete), Environment());
        StepFrames(1);
        return manager;
    }

    /// <summary>
    /// Services count as ready at once and the callback runs immediately, so no test has to wait
    /// for start-up. WindowClock is the fixture's fake clock, so time windows end only when a test
    /// advances it.
    /// </summary>
    private BatchEnvironment Environment() => new()
    {
        DataCache = DataCache,
        Executor = Executor,
        WindowClock = Clock,
        ServicesReady = static () => true,
        WhenServicesReady = static action => action(),
    };

    private Task<BATCH_RESPONSE> Send(Batch<string> batch)
    {
        _sent.Add((batch.ID, batch.Count, batch.OwnRetriesCount));
        // The task is already completed, so the manager can handle the answer without waiting for
        // a frame. Once the scripted answers run out, each send succeeds.
        return Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : BATCH_RESPONSE.SUCCESS);
    }

    /// <summary>
    /// Reads the list back from the data cache rather than from the manager, so it shows what a
    /// later run would find. "Test" is the suffix given in the options.
    /// </summary>
    private List<Batch<string>> Stored(string list) => BatchListStore.Load<string>(DataCache, list + "Test");

    /// <summary>
    /// The window is capped at 90 seconds, the number kept at 50000 and the number deleted at half
    /// of those kept: 40000 becomes 25000, and 9 out of 10 becomes 5. A window of 0 stays 0, which
    /// means no time limit.
    /// </summary>
    [Theory]
    [InlineData(120u, 60u, 60000u, 40000u, 90, 50000, 25000)]
    [InlineData(5u, 0u, 10000u, 100u, 5, 10000, 100)]
    [InlineData(0u, 60u, 10u, 9u, 0, 10, 5)]
    public void Options_are_capped(uint window, uint limit, uint keep, uint delete, int expectedWindow, int expectedKeep, int expectedDelete)
    {
        var options = BatchOptions.WithSizeAndTimeLimit(window, limit, "x", keep, delete);

        Assert.Equal((expectedWindow, (int)limit, expectedKeep, expectedDelete),
            (options.TimeFrameInSeconds, options.ItemsLimitPerBatch, options.MaxBatchesToKeep, options.AmountToDeleteOnMaxReached));
    }

    /// <summary>
    /// The limits are checked before the suffix, so the row with both faults reports the limits.
    /// One limit above zero is enough, and a null suffix is treated like an empty one.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, "x", "Either a time or items limit must be used to use the BatchManager.")]
    [InlineData(0u, 0u, "", "Either a time or items limit must be used to use the BatchManager.")]
    [InlineData(5u, 0u, "", "You must provide a non null nor empty string as datacacheSuffix.")]
    [InlineData(0u, 3u, null, "You must provide a non null nor empty string as datacacheSuffix.")]
    public void Bad_options_fail_with_their_message(uint window, uint limit, string? suffix, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => BatchOptions.WithSizeAndTimeLimit(window, limit, suffix, 1, 1));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Only_the_items_of_a_batch_delivered_or_failed_for_good_are_handed_back()
    {
        var handedBack = new List<string>();
        var manager = new BatchManager<string>(Send, BatchOptions.WithSizeAndTimeLimit(0, 2, "Test", 10, 1), Environment(), handedBack.Add);
        StepFrames(1);
        _answers.Enqueue(BATCH_RESPONSE.RETRY);
        _answers.Enqueue(BATCH_RESPONSE.FAILURE);
        _answers.Enqueue(BATCH_RESPONSE.SUCCESS);

        // Each batch of two is closed by the item after it: c sends a and b, e sends c and d, g
        // sends e and f. No frame is stepped after the adds, so sends and answers must be handled
        // within these calls.
        foreach (var item in new[] { "a", "b", "c", "d", "e", "f", "g" }) manager.AddToBatch(item);
        // Moves the open batch holding g to the failed list instead of sending it, so g is stored
        // but not handed back.
        manager.FlushBySave();

        // a, b wait in the failed list; c, d failed for good; e, f were delivered; g was flushed.
        Assert.Equal(["c", "d", "e", "f"], handedBack);
        Assert.Equal(["a,b", "g"], Stored("FailedBatches").Select(b => string.Join(',', b.itemsToBatch)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_manager_needs_a_send_function()
    {
        var error = Assert.Throws<ArgumentNullException>(() => new BatchManager<string>(null, BatchOptions.WithSizeAndTimeLimit(0, 1, "x", 1, 1), Environment()));
        // StartsWith is used because ArgumentNullException can append the parameter name to its
        // message.
        Assert.StartsWith("No processBatchFunction has been provided, your batch will never be processed", error.Message);
    }

    [Fact]
    public void The_item_after_the_limit_closes_and_sends_the_full_batch()
    {
        var manager = Manager(limit: 60);
        // Items m0 to m59 fill the batch, but it stays open until m60 arrives, closes it and
        // starts the next one.
        for (var i = 0; i < 61; i++) manager.AddToBatch("m" + i);
        StepFrames(1);

        Assert.Equal([60], _sent.Select(s => s.Count));
        Assert.Equal(1, manager.OpenBatchCount);
        // The open batch is stored as "being sent" at the end of the frame, on disk too.
        var stored = Stored("OnProcessBatches");
        Assert.Equal(["m60"], Assert.Single(stored).itemsToBatch);
        Assert.Contains("OnProcessBatchesTest", File.ReadAllText(PreferenceStore.FilePath));
    }

    [Fact]
    public void The_time_window_sends_after_five_seconds_and_an_empty_window_sends_nothing()
    {
        var manager = Manager(window: 5, limit: 60);
        manager.AddToBatch("a");
        // 4.9 seconds fall just short of the window; the 0.2 added below bring the total to 5.1
        // and end it.
        Clock.Advance(TimeSpan.FromSeconds(4.9));
        StepFrames(2);
        Assert.Empty(_sent);

        Clock.Advance(TimeSpan.FromSeconds(0.2));
        StepUntil(() => _sent.Count == 1);
        Assert.Equal(1, _sent[0].Count);

        // A new item opens a new window.
        manager.AddToBatch("b");
        // Five seconds counted from adding b are enough, so the window starts with the first item
        // of a batch and not on a fixed beat.
        Clock.Advance(TimeSpan.FromSeconds(5));
        StepUntil(() => _sent.Count == 2);
        // The "being sent" list is written with the store's flush, at most once a second.
        StepFrames(BatchManager<string>.FramesBetweenFlushes + 1);
        Assert.Empty(Stored("OnProcessBatches"));
    }

    [Fact]
    public void Losing_focus_stores_the_open_batch_as_failed_and_regaining_it_sends_it_again()
    {
        var manager = Manager(window: 5);
        manager.AddToBatch("a");
        manager.AddToBatch("b");
        manager.AddToBatch("c");

        // Losing focus closes the open batch without sending it, since the program may be killed
        // while in the background. All three items stay together in one failed batch.
        Application.SetFocus(false);
        StepFrames(2);
        var failed = Assert.Single(Stored("FailedBatches"));
        Assert.Equal(["a", "b", "c"], failed.itemsToBatch);
        Assert.Empty(_sent);

        Application.SetFocus(true);
        StepUntil(() => _sent.Count == 1);
        Assert.Equal(3, _sent[0].Count);
        // Both conditions are awaited because the pass runs over several frames and may still be
        // going when the send is first seen.
        StepUntil(() => manager.FailedCount == 0 && !manager.IsRetryPassRunning);
        Assert.Empty(Stored("FailedBatches"));
    }

    [Fact]
    public void The_stored_lists_agree_whenever_a_batch_moves_between_them()
    {
        var neverAnswered = new TaskCompletionSource<BATCH_RESPONSE>();
        // The first send is answered RETRY at once and the second never, so the test can look at
        // the lists after a returned batch and during an open send.
        var answerFor = new Queue<Task<BATCH_RESPONSE>>([Task.FromResult(BATCH_RESPONSE.RETRY), neverAnswered.Task]);
        var manager = new BatchManager<string>(_ => answerFor.Dequeue(), BatchOptions.WithSizeAndTimeLimit(5, 60, "Test", 10, 1), Environment());
        StepFrames(BatchManager<string>.FramesBetweenFlushes + 1);
        manager.AddToBatch("a");
        // Stepping past a flush here, but not after b, leaves b newer than the last regular flush
        // when focus is lost.
        StepFrames(BatchManager<string>.FramesBetweenFlushes + 1);
        manager.AddToBatch("b");

        // Another service may save the store at any moment: what is stored then must hold each
        // undelivered batch exactly once, or a kill loses it or sends it twice.
        string Lists() => string.Join('|', Stored("OnProcessBatches").Select(b => string.Join(',', b.itemsToBatch))) + " / " +
                          string.Join('|', Stored("FailedBatches").Select(b => string.Join(',', b.itemsToBatch)));

        Application.SetFocus(false);
        // No frame is stepped after the focus change: both lists have to be right as soon as the
        // call returns.
        Assert.Equal(" / a,b", Lists());

        Application.SetFocus(true);
        StepUntil(() => answerFor.Count == 1, what: "the first retry");
        // The RETRY answer has put the batch back, so it is stored as failed only.
        Assert.Equal(" / a,b", Lists());
        StepUntil(() => !manager.IsRetryPassRunning, what: "the pass's end");
        manager.ProcessFailedBatchesQueue();
        StepUntil(() => answerFor.Count == 0, what: "the second send");
        // The second send is still unanswered, so the batch now counts as being sent only.
        Assert.Equal("a,b / ", Lists());
    }

    [Theory]
    [InlineData(BATCH_RESPONSE.SUCCESS)]
    [InlineData(BATCH_RESPONSE.RETRY)]
    public void A_late_answer_to_a_send_of_a_batch_since_recycled_leaves_its_new_items_alone(BATCH_RESPONSE lateAnswer)
    {
        // Items and retries are captured as text and number when sending, since the batch object
        // itself is later refilled with other items.
        var sends = new List<(string Items, int OwnRetries, TaskCompletionSource<BATCH_RESPONSE> Answer)>();
        var manager = new BatchManager<string>(batch =>
        {
            var answer = new TaskCompletionSource<BATCH_RESPONSE>();
            sends.Add((string.Join(',', batch.Items), batch.OwnRetriesCount, answer));
            return answer.Task;
        }, BatchOptions.WithSizeAndTimeLimit(5, 60, "Test", 10, 1), Environment());
        StepFrames(1);
        manager.AddToBatch("a");
        manager.AddToBatch("b");
        Clock.Advance(TimeSpan.FromSeconds(5));
        StepUntil(() => sends.Count == 1, what: "the first send");

        // Focus comes back while the send is out: the batch is sent a second time from the failed list.
        Application.SetFocus(false);
        Application.SetFocus(true);
        StepUntil(() => sends.Count == 2, what: "the second send");
        // Answers the first of two sends of the same batch. The second stays open, and its late
        // answer arrives below when the object may already hold "d".
        sends[0].Answer.SetResult(BATCH_RESPONSE.SUCCESS);
        StepFrames(1);

        // The delivered batch goes back to the pool and, one batch later, receives "d".
        manager.AddToBatch("c");
        Clock.Advance(TimeSpan.FromSeconds(5));
        StepUntil(() => sends.Count == 3, what: "the send of c");
        sends[2].Answer.SetResult(BATCH_RESPONSE.SUCCESS);
        StepFrames(1);
        manager.AddToBatch("d");
        // Taken for the present contents, a late SUCCESS would drop "d" undelivered and a late
        // RETRY would raise its retry count.
        sends[1].Answer.SetResult(lateAnswer);
        StepFrames(1);

        Clock.Advance(TimeSpan.FromSeconds(5));
        // Answers what is still open until the manager is empty. The bound of 200 turns a stuck
        // batch into a failed assertion instead of an endless loop.
        for (var i = 0; i < 200 && !(manager.OpenBatchCount == 0 && manager.BeingSentCount == 0 && manager.FailedCount == 0); i++)
        {
            // ToList copies the open sends first, because completing an answer may run the
            // manager's code and add to the list being enumerated.
            foreach (var send in sends.Where(s => !s.Answer.Task.IsCompleted).ToList()) send.Answer.SetResult(BATCH_RESPONSE.SUCCESS);
            StepFrames(1);
        }

        var delivered = sends.Where(s => s.Answer.Task.Result == BATCH_RESPONSE.SUCCESS).ToList();
        Assert.Contains(delivered, s => s.Items == "d");
        Assert.All(delivered.Where(s => s.Items.Contains('d')), s => Assert.Equal(0, s.OwnRetries));
        Assert.Equal((0, 0, 0), (manager.OpenBatchCount, manager.BeingSentCount, manager.FailedCount));
    }

    [Fact]
    public void A_batch_stored_in_both_lists_by_an_earlier_run_is_sent_once()
    {
        const string batch = """{"itemsToBatch":["x"],"id":"b1","creationTsInSeconds":1,"ownRetriesCount":1,"queueRetriesCount":0}""";
        // Both lists are written before the manager is created, because it picks up stored batches
        // at start-up. The shared id "b1" is what marks them as one batch.
        DataCache.SetString("OnProcessBatchesTest", "{\"value\":[" + batch + "]}");
        DataCache.SetString("FailedBatchesTest", "{\"value\":[" + batch + "]}");

        var manager = Manager(limit: 5);
        StepUntil(() => _sent.Count == 1);
        StepUntil(() => !manager.IsRetryPassRunning);
        // A second pass and 40 more frames, longer than the 31 between two sends, give a leftover
        // duplicate the time to appear.
        manager.ProcessFailedBatchesQueue();
        StepUntil(() => !manager.IsRetryPassRunning);
        StepFrames(40);

        Assert.Equal(["b1"], _sent.Select(s => s.Id));
        Assert.Equal(0, manager.FailedCount);
    }

    [Fact]
    public void Retried_batches_count_their_retries_and_a_pass_tries_each_once_31_frames_apart()
    {
        var manager = Manager(limit: 1);
        _answers.Enqueue(BATCH_RESPONSE.RETRY);
        _answers.Enqueue(BATCH_RESPONSE.RETRY);
        _answers.Enqueue(BATCH_RESPONSE.RETRY);
        // With a limit of 1 each item is closed by the next, so a, b and c are sent and fail while
        // d stays open.
        manager.AddToBatch("a");
        manager.AddToBatch("b");
        manager.AddToBatch("c");
        manager.AddToBatch("d");
        StepFrames(1);
        Assert.Equal(3, manager.FailedCount);

        // Every failed batch answers RETRY during the pass; frames between sends are counted.
        for (var i = 0; i < 3; i++) _answers.Enqueue(BATCH_RESPONSE.RETRY);
        var framesAtSend = new List<int>();
        manager.ProcessFailedBatchesQueue();
        // Taken after the pass is started; sends are counted from here on, and finding all three
        // shows that none went out within the call itself.
        var before = _sent.Count;
        // The frame < 2 part keeps the loop alive in case the pass does not yet count as running
        // in its first frames.
        for (var frame = 0; frame < 200 && (manager.IsRetryPassRunning || frame < 2); frame++)
        {
            EngineLoop.Step(1f / 60f);
            if (_sent.Count > before + framesAtSend.Count) framesAtSend.Add(frame);
        }

        Assert.Equal(3, framesAtSend.Count);
        Assert.Equal([31, 31], framesAtSend.Zip(framesAtSend.Skip(1), (a, b) => b - a));
        StepUntil(() => manager.FailedBatchesSnapshot().All(b => b.QueueRetriesCount == 1), what: "queue retries counted");
        // Two own retries: one from the first send and one from the pass. The queue count rises
        // only with the pass, so it stands at 1.
        Assert.All(manager.FailedBatchesSnapshot(), b => Assert.Equal(2, b.OwnRetriesCount));
        StepFrames(2);
        Assert.All(Stored("FailedBatches"), b => Assert.Equal(1, b.queueRetriesCount));
    }

    [Fact]
    public void A_batch_answered_retry_three_times_shows_three_own_retries()
    {
        var manager = Manager(limit: 1);
        for (var i = 0; i < 3; i++) _answers.Enqueue(BATCH_RESPONSE.RETRY);
        manager.AddToBatch("a");
        manager.AddToBatch("b");
        for (var i = 0; i < 2; i++)
        {
            manager.ProcessFailedBatchesQueue();
            // One send came from adding b, so the first pass brings the count to 2 and the second
            // to 3.
            StepUntil(() => !manager.IsRetryPassRunning && _sent.Count == i + 2);
        }

        Assert.Equal(3, Assert.Single(manager.FailedBatchesSnapshot()).OwnRetriesCount);
        // A send carries the count from before its own answer, so the third shows 2 while the
        // batch ends at 3.
        Assert.Equal([0, 1, 2], _sent.Select(s => s.OwnRetries));
    }

    [Fact]
    public void Stop_answers_end_the_pass_and_failures_drop_their_batch()
    {
        var manager = Manager(limit: 1);
        for (var i = 0; i < 2; i++) _answers.Enqueue(BATCH_RESPONSE.RETRY);
        manager.AddToBatch("a");
        manager.AddToBatch("b");
        manager.AddToBatch("c");
        StepFrames(1);
        Assert.Equal(2, manager.FailedCount);

        _answers.Enqueue(BATCH_RESPONSE.FAILURE_STOP_PROCESSING);
        manager.ProcessFailedBatchesQueue();
        StepUntil(() => !manager.IsRetryPassRunning && _sent.Count == 3);
        // Waits longer than the 31 frames between two sends, so a pass that had not really ended
        // would show a fourth send.
        StepFrames(40);

        // The first failed batch was dropped and the pass ended before trying the second.
        Assert.Equal(3, _sent.Count);
        Assert.Equal(_sent[1].Id, Assert.Single(manager.FailedBatchesSnapshot()).ID);
    }

    [Fact]
    public void Batches_left_being_sent_by_a_killed_run_are_retried_at_the_next_start()
    {
        var neverAnswered = new TaskCompletionSource<BATCH_RESPONSE>();
        _ = new BatchManager<string>(_ => neverAnswered.Task, BatchOptions.WithSizeAndTimeLimit(0, 2, "Test", 10, 1), Environment());
        StepFrames(1);
        var killed = new BatchManager<string>(_ => neverAnswered.Task, BatchOptions.WithSizeAndTimeLimit(0, 2, "Test", 10, 1), Environment());
        killed.AddToBatch("a");
        killed.AddToBatch("b");
        killed.AddToBatch("c");
        StepFrames(1);
        // Killed here: one batch in flight, one open, both only in "being sent".
        Assert.Equal(["a,b", "c"], Stored("OnProcessBatches").Select(b => string.Join(',', b.itemsToBatch)).Order());

        Restart();
        // The killed run's batches sit in "being sent" only, so finding both sent here shows that
        // start-up retries that list as well as the failed one.
        var restarted = new BatchManager<string>(Send, BatchOptions.WithSizeAndTimeLimit(0, 2, "Test", 10, 1), Environment());
        StepUntil(() => _sent.Count == 2 && !restarted.IsRetryPassRunning);
        StepFrames(1);

        // Sorted, because the test does not depend on which of the two goes out first.
        Assert.Equal([1, 2], _sent.Select(s => s.Count).Order());
        Assert.Empty(Stored("OnProcessBatches"));
        Assert.Empty(Stored("FailedBatches"));
    }

    [Fact]
    public void Quitting_right_after_an_item_still_stores_it_for_the_next_run()
    {
        var manager = Manager(limit: 60);
        StepFrames(2);
        manager.AddToBatch("late");
        // No frame passes between adding and quitting, so the end-of-frame save cannot help: the
        // quit notice itself has to store the open batch.
        Application.NotifyQuitting();
        PreferenceStore.Unload();

        Restart();
        Manager(limit: 60);
        StepUntil(() => _sent.Count == 1);
        Assert.Equal(1, _sent[0].Count);
    }

    [Fact]
    public void A_full_failed_list_drops_its_oldest_when_the_next_failure_arrives()
    {
        var manager = Manager(limit: 1, keep: 4, delete: 2);
        var second = 1_000L;
        // The lambda reads the variable on each call, so raising second gives each batch its own
        // creation time.
        BatchClock.Override = () => second;
        for (var i = 0; i < 6; i++) _answers.Enqueue(BATCH_RESPONSE.RETRY);
        for (var i = 0; i < 6; i++)
        {
            second = 1_000 + i;
            // Each item closes the batch before it, so item0 to item4 fail and item5 stays open.
            // The failure of the batch from 1004 finds four stored and removes those from 1000 and
            // 1001.
            manager.AddToBatch("item" + i);
        }

        StepFrames(1);
        var left = manager.FailedBatchesSnapshot().Select(b => b.CreationTsInSeconds).Order().ToList();
        // Four stored, then the fifth trims the two oldest; the sixth fits.
        Assert.Equal([1002L, 1003L, 1004L], left);
    }

    [Fact]
    public void A_malformed_stored_batch_is_logged_and_skipped_and_the_others_kept()
    {
        // The second entry has a number where the item list belongs. It must cost only itself, not
        // the good batch beside it.
        DataCache.SetString("FailedBatchesTest",
            """{"value":[{"itemsToBatch":["x"],"id":"good","creationTsInSeconds":1,"ownRetriesCount":1,"queueRetriesCount":0},{"itemsToBatch":7,"id":"bad"}]}""");
        using var log = Log.Capture();

        var manager = Manager(limit: 5);
        StepUntil(() => _sent.Count == 1);

        Assert.Equal(1, _sent[0].Count);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("malformed"));
    }

    [Fact]
    public void A_send_function_that_throws_keeps_the_batch_for_the_next_start()
    {
        // The exception stands for no answer at all: it does not reach the caller of AddToBatch,
        // and the batch stays in "being sent" rather than moving to the failed list.
        var manager = new BatchManager<string>(_ => throw new InvalidOperationException("down"),
            BatchOptions.WithSizeAndTimeLimit(0, 1, "Test", 10, 1), Environment());
        using var log = Log.Capture(global: true);
        manager.AddToBatch("a");
        manager.AddToBatch("b");
        StepFrames(2);

        // Filtered to "a" because the open batch with "b" is stored in the same list; the
        // comparison also shows that "a" is there just once.
        Assert.Equal(["a"], Stored("OnProcessBatches").SelectMany(b => b.itemsToBatch).Where(i => i == "a"));
        Restart();
        Manager(limit: 1);
        // Two sends: the batch whose send threw and the one that was still open.
        StepUntil(() => _sent.Count == 2);
    }
}
