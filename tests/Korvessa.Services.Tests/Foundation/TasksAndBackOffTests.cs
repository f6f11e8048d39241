/*
 * Checks background task helpers and retry with growing waits. The task tests let real
 * milliseconds pass, because handlers, polling and cancellation run on their own continuations,
 * and they read results from a captured log or a completion source. The back-off tests replace the
 * Delay delegate, so waits become recorded numbers instead of elapsed time. Each run is then
 * judged by the waits asked for, the attempt indexes seen, the answer of Start and the
 * HasSucceeded and HasFailed flags.
 */
using Korvessa.Engine;
using Velgor.ExpBackOff;
using Velgor.Extensions;

namespace Korvessa.Services.Tests;

public sealed class TasksExtensionsTests
{
    [Fact]
    public async Task Only_a_faulted_task_reaches_the_handler()
    {
        var seen = new List<string>();
        var handled = new TaskCompletionSource();
        Task.FromException(new InvalidOperationException("x")).HandleBackgroundException(t => { seen.Add("faulted"); handled.SetResult(); });
        Task.CompletedTask.HandleBackgroundException(_ => seen.Add("completed"));
        Task.FromCanceled(new CancellationToken(true)).HandleBackgroundException(_ => seen.Add("cancelled"));
        // Waiting for the faulted handler shows that handlers do run. The short delay after it
        // gives the other two a chance to run wrongly before the list is read.
        await handled.Task.WaitAsync(TimeSpan.FromSeconds(2));
        await Task.Delay(20);
        Assert.Equal(["faulted"], seen);
    }

    [Fact]
    public async Task The_default_handler_logs_one_error_with_source_links()
    {
        using var log = Log.Capture(global: true);
        var failing = Task.Run(() => throw new InvalidOperationException("background"));
        failing.HandleBackgroundException();
        // WhenAny waits for the failure without rethrowing it. The log entry comes from a
        // continuation that may run later, so the loop polls for it, up to 100 times 5 ms.
        await Task.WhenAny(failing);
        for (var i = 0; i < 100 && !log.Entries.Any(e => e.Level == LogLevel.Error); i++) await Task.Delay(5);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("background", error.Message);
    }

    /// <summary>
    /// A line becomes a link when it holds " in " once and a colon in the location after it. Two
    /// occurrences, or a location without a colon, leave the line as it was.
    /// </summary>
    [Theory]
    [InlineData("   at A.B() in /src/a.cs:line 42", "   at A.B() in => <a href=\"/src/a.cs\" line=\"line 42\">/src/a.cs:line 42</a> <=")]
    [InlineData("no location here", "no location here")]
    [InlineData("x in y in z:1", "x in y in z:1")] // " in " twice: unchanged
    [InlineData("x in nocolon", "x in nocolon")]
    public void Stack_locations_become_links(string line, string expected)
    {
        var parsed = TasksExtensions.GetParsedExceptionWithLinks(new LineException(line));
        // Element 0 is the "head" line that LineException puts first, so element 1 is the line
        // under test.
        Assert.Equal(expected, parsed.Split('\n')[1]);
    }

    private sealed class LineException(string line) : Exception
    {
        public override string ToString() => "head\n" + line;
    }

    [Fact]
    public async Task WaitUntil_answers_at_once_or_times_out_while_the_worker_goes_on()
    {
        // The condition holds from the start, so the answer must come from a check made before the
        // first 1000 ms wait, which would overrun the 50 ms limit.
        Assert.Equal(RESPONSE_TYPE.SUCCEED, await TasksExtensions.WaitUntil(() => true, 1000, 50));

        var flag = false;
        var polledAfter = new TaskCompletionSource();
        using var log = Log.Capture(global: true);
        var answer = await TasksExtensions.WaitUntil(() =>
        {
            if (flag) polledAfter.TrySetResult();
            return flag;
        }, 5, 60, "gave up");
        Assert.Equal(RESPONSE_TYPE.TIMED_OUT, answer);
        Assert.Contains("gave up", log.Messages);

        // The flag stays false until the time-out has been answered, so polledAfter can complete
        // only through a poll made after that answer.
        flag = true;
        await polledAfter.Task.WaitAsync(TimeSpan.FromSeconds(2)); // the worker still polls after the time-out
        Assert.Equal(RESPONSE_TYPE.TIMED_OUT, await TasksExtensions.WaitUntil(() => false, 5, 20, ""));
        // An empty time-out message must not be written to the log as an empty entry.
        Assert.DoesNotContain("", log.Messages.Where(m => m.Length == 0));
    }

    [Fact]
    public async Task WaitUntil_cancelled_during_a_wait_ends_as_cancelled()
    {
        // The token fires after 30 ms, far inside the 10,000 ms wait, so the call must break off
        // the wait rather than notice the token at the next poll. ThrowsAny also accepts types
        // derived from OperationCanceledException, such as TaskCanceledException.
        using var cancel = new CancellationTokenSource(30);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => TasksExtensions.WaitUntil(() => false, 10_000, -1, null, cancel.Token));
    }
}

public sealed class ExponentialBackOffTests
{
    /// <summary>
    /// Builds a back-off whose attempts and waits are written to lists. The replaced Delay returns
    /// a completed task, so even a 16 s wait costs no time and the run goes straight on to its next
    /// attempt.
    /// </summary>
    private static (ExponentialBackOff backOff, List<int> waits, List<int> attempts) Plain(Func<int, AsyncResult> answer, float d, float m, int max)
    {
        var attempts = new List<int>();
        var backOff = new ExponentialBackOff(i => { attempts.Add(i); return answer(i); }, d, m, max);
        var waits = new List<int>();
        backOff.Delay = ms => { waits.Add(ms); return Task.CompletedTask; };
        return (backOff, waits, attempts);
    }

    /// <summary>
    /// With a limit of 3, a first wait of 2 s and a multiplier of 2, attempts 0, 1 and 2 are parted
    /// by 2000 and 4000 ms, and no wait follows the last one. Limits of 0 and -5 still give one
    /// attempt, while -1 lets the run go on until it succeeds. A wait of 0.0005 s is half a
    /// millisecond and is cut to 0.
    /// </summary>
    public static TheoryData<int, float, float, int, bool, int[], int[]> Table => new()
    {
        // max, initial wait, multiplier, succeeds at (-1 never), result, waits (ms), attempts
        { 3, 2f, 2f, -1, false, [2000, 4000], [0, 1, 2] },
        { -1, 1f, 2f, 5, true, [1000, 2000, 4000, 8000, 16000], [0, 1, 2, 3, 4, 5] },
        { 1, 2f, 2f, -1, false, [], [0] },
        { 0, 2f, 2f, -1, false, [], [0] },
        { -5, 2f, 2f, -1, false, [], [0] },
        { 4, 0.0005f, 1f, -1, false, [0, 0, 0], [0, 1, 2, 3] },
        { 10, 15f, 1f, 2, true, [15000, 15000], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public async Task Waits_grow_by_the_multiplier_up_to_the_attempt_limit(int max, float d, float m, int successAt, bool expected, int[] waits, int[] attempts)
    {
        var (backOff, seenWaits, seenAttempts) = Plain(i => i == successAt ? AsyncResult.SUCCEEDED : AsyncResult.FAILED_RETRYABLE, d, m, max);
        Assert.Equal(expected, await backOff.Start());
        Assert.Equal(waits, seenWaits);
        Assert.Equal(attempts, seenAttempts);
        Assert.Equal((expected, !expected), (backOff.HasSucceeded, backOff.HasFailed));
    }

    [Fact]
    public async Task A_definite_failure_stops_at_once()
    {
        // Attempt 0 is retryable and costs one wait of 1000 ms; attempt 1 is definite, so the
        // other eight allowed attempts are not made.
        var (backOff, waits, attempts) = Plain(i => i == 1 ? AsyncResult.FAILED_DEFINITE : AsyncResult.FAILED_RETRYABLE, 1f, 2f, 10);
        Assert.False(await backOff.Start());
        Assert.Equal([0, 1], attempts);
        Assert.Equal([1000], waits);
        Assert.True(backOff.HasFailed);
    }

    [Fact]
    public async Task An_unknown_result_fails_the_run_and_before_any_start_it_reads_succeeded()
    {
        // The cast gives a value outside the results the back-off handles, so Start throws instead
        // of retrying or answering false.
        var (backOff, _, _) = Plain(_ => (AsyncResult)9, 1f, 1f, 3);
        Assert.True(backOff.HasSucceeded);
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(backOff.Start);
    }

    [Fact]
    public async Task A_superseded_run_reports_failure_even_when_the_new_run_succeeded()
    {
        var release = new TaskCompletionSource();
        var calls = 0;
        var backOff = new ExponentialBackOff(_ => ++calls == 1 ? AsyncResult.FAILED_RETRYABLE : AsyncResult.SUCCEEDED, 1f, 1f, 5);
        // The first run hangs in this wait until release is set, which leaves room for a second
        // Start on the same object. Once released, the first run must see that it was replaced and
        // make no third attempt.
        backOff.Delay = _ => release.Task;
        var first = backOff.Start(); // waiting after its first failure
        Assert.True(await backOff.Start()); // the second run succeeds at once
        release.SetResult();
        Assert.False(await first);
        Assert.Equal(2, calls);
    }

    [Fact]
    public async Task An_async_attempt_over_its_limit_counts_as_retryable_and_its_late_success_changes_nothing()
    {
        var slow = new TaskCompletionSource<AsyncResult>();
        var limits = new List<int>();
        // The 250 ms attempt limit goes through the same Delay delegate as the back-off wait. That
        // delegate completes at once here, so attempt 0, whose task is still open, runs out of
        // time immediately. Attempt 1 is already finished when its limit is set, so its definite
        // failure counts and ends the run before the third attempt.
        var backOff = new ExponentialBackOffAsync(i => i == 0 ? slow.Task : Task.FromResult(AsyncResult.FAILED_DEFINITE), 1f, 1f, 250, 3);
        backOff.Delay = ms => { limits.Add(ms); return Task.CompletedTask; };

        Assert.False(await backOff.Start());
        slow.SetResult(AsyncResult.SUCCEEDED);
        Assert.Equal([250, 1000, 250], limits); // attempt limit, back-off wait, attempt limit
        Assert.True(backOff.HasFailed);
    }

    [Fact]
    public async Task An_async_attempt_that_fails_with_an_exception_fails_the_run()
    {
        // The exception leaves Start unchanged in type and is not turned into a retryable result.
        var backOff = new ExponentialBackOffAsync(_ => Task.FromException<AsyncResult>(new IOException("net")), 1f, 1f, -1, 3);
        await Assert.ThrowsAsync<IOException>(backOff.Start);
    }
}
