/*
 * Drives a MainThreadExecutor through the engine loop and checks when, where and in what order the
 * queued actions run. Each test queues work, steps frames or changes the focus by hand, and then
 * compares a recorded list with the expected sequence. Nothing runs between the steps, so an
 * assert placed before the first step shows that queuing alone executes nothing. The expected
 * frame numbers rely on the frame counter standing at zero when a test begins.
 */
using Korvessa.Engine;
using Velgor;

namespace Korvessa.Services.Tests;

public sealed class MainThreadExecutorTests : FoundationTestBase
{
    private readonly MainThreadExecutor _executor;

    public MainThreadExecutorTests() => _executor = new SceneObject("Executor").AddComponent<MainThreadExecutor>();

    [Fact]
    public void An_action_from_a_worker_thread_runs_once_on_the_main_thread_in_the_next_pass()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var worker = new Thread(() => _executor.ExecuteInUpdate(() => ranOn.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        // Join guarantees that the action is already queued, so the empty list below means "not
        // run yet" rather than "not queued yet".
        worker.Join();
        Assert.Empty(ranOn);

        EngineLoop.StepFrames(3);
        // Three frames pass but one entry is expected, which covers both the thread and the single
        // run.
        Assert.Equal([mainThread], ranOn);
    }

    [Fact]
    public void Each_queue_runs_in_its_own_step_and_what_an_action_queues_runs_a_pass_later()
    {
        var order = new List<string>();
        // Queued in the order late, update, fixed, so the expected order can come only from the
        // engine's steps.
        _executor.ExecuteInLateUpdate(() => order.Add("late"));
        _executor.ExecuteInUpdate(() =>
        {
            order.Add("update " + Time.frameCount);
            _executor.ExecuteInUpdate(() => order.Add("queued " + Time.frameCount));
        });
        _executor.ExecuteInFixedUpdate(() => order.Add("fixed"));

        EngineLoop.Step(0.03f); // one physics step falls in this frame
        EngineLoop.Step(0.01f);

        Assert.Equal(["fixed", "update 1", "late", "queued 2"], order);
    }

    [Fact]
    public void One_shot_focus_actions_run_at_the_next_change_only_and_persistent_ones_at_every_change()
    {
        var seen = new List<string>();
        _executor.ExecuteOnApplicationFocus(f => seen.Add("once " + f));
        _executor.ExecuteOnEachApplicationFocus(f => seen.Add("each " + f));

        Application.SetFocus(false);
        Application.SetFocus(true);

        // At the first change both handlers run, the one-shot first; at the second only the
        // persistent one is left.
        Assert.Equal(["once False", "each False", "each True"], seen);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_of_its_pass_still_runs()
    {
        var ran = new List<int>();
        _executor.ExecuteInUpdate(() => throw new InvalidOperationException("boom"));
        _executor.ExecuteInUpdate(() => ran.Add(2));
        _executor.ExecuteInUpdate(() => ran.Add(3));
        using var log = Log.Capture();

        EngineLoop.Step(1f / 60f);

        Assert.Equal([2, 3], ran);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void Reset_drops_queued_and_persistent_actions_and_null_is_refused()
    {
        var ran = 0;
        _executor.ExecuteInUpdate(() => ran++);
        _executor.ExecuteOnEachApplicationFocus(_ => ran++);
        _executor.ResetService();
        EngineLoop.Step(1f / 60f);
        Application.SetFocus(false);
        Assert.Equal(0, ran);

        var error = Assert.Throws<ArgumentNullException>(() => _executor.ExecuteInUpdate(null!));
        Assert.Equal("action", error.ParamName);
    }

    [Fact]
    public void A_queued_routine_starts_in_the_next_pass_on_the_executor()
    {
        var steps = new List<int>();
        // An iterator body does not run until it is first advanced, so the first entry carries the
        // number of the frame that started the routine.
        _executor.ExecuteRoutine(Steps());
        Assert.Empty(steps);
        EngineLoop.StepFrames(3);
        Assert.Equal([1, 2, 3], steps);

        System.Collections.IEnumerator Steps()
        {
            steps.Add(Time.frameCount);
            yield return null;
            steps.Add(Time.frameCount);
            yield return null;
            steps.Add(Time.frameCount);
        }
    }
}
