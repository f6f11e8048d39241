/*
 * Checks that work started or finished on other threads comes back to the main thread, and only
 * while a frame is being stepped. The thread running the test acts as the main thread: it steps
 * frames by hand, while helper threads complete tasks or post actions. Nothing queued can run
 * between those calls, which lets the tests check the state before and after a frame.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class MainThreadTests : EngineTestBase
{
    /// <summary>
    /// Records step, thread and frame around two awaits: one ended by a pool thread, the other by
    /// the test through Signal.
    /// </summary>
    private sealed class Awaiter : Behaviour
    {
        public readonly List<(string step, int thread, int frame)> Steps = [];
        public TaskCompletionSource Signal = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async void Start()
        {
            Steps.Add(("start", Environment.CurrentManagedThreadId, Time.frameCount));
            await Task.Run(() => Thread.Sleep(1)); // completes on a pool thread
            Steps.Add(("after-pool", Environment.CurrentManagedThreadId, Time.frameCount));
            await Signal.Task;
            Steps.Add(("after-signal", Environment.CurrentManagedThreadId, Time.frameCount));
        }
    }

    [Fact]
    public void Await_continuations_resume_on_the_main_thread_inside_a_frame()
    {
        var awaiter = new SceneObject("a").AddComponent<Awaiter>();
        int main = Environment.CurrentManagedThreadId;
        Frames();
        // The pool task ends at an unknown time, so frames are stepped until its continuation has
        // run.
        SpinUntil(() => awaiter.Steps.Count == 2);

        // Complete the awaited task from another thread; the continuation must wait for the next frame.
        OnOtherThread(() => awaiter.Signal.SetResult());
        // Gives a continuation that wrongly ran on a pool thread time to show up before the count
        // is checked.
        Thread.Sleep(5);
        Assert.Equal(2, awaiter.Steps.Count);
        Frames();

        Assert.Equal(3, awaiter.Steps.Count);
        Assert.All(awaiter.Steps, s => Assert.Equal(main, s.thread));
        Assert.True(awaiter.Steps[2].frame > awaiter.Steps[1].frame);
    }

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    /// <summary>
    /// Steps up to 200 frames with a short sleep before each, then fails if the condition still
    /// does not hold.
    /// </summary>
    private static void SpinUntil(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++)
        {
            Thread.Sleep(1);
            Frames();
        }

        Assert.True(condition());
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_in_the_next_frame_in_order()
    {
        var ran = new List<int>();
        OnOtherThread(() =>
        {
            MainThread.Post(() => ran.Add(1));
            MainThread.Post(() => ran.Add(2));
        });
        // OnOtherThread has joined its thread, so both actions are already queued here and an
        // empty list means they are waiting.
        Assert.Empty(ran);
        Frames();
        Assert.Equal([1, 2], ran);
        bool elsewhere = true;
        OnOtherThread(() => elsewhere = MainThread.IsMainThread);
        Assert.False(elsewhere);
        Assert.True(MainThread.IsMainThread);
    }

    [Fact]
    public void Scene_load_operations_can_be_awaited_from_engine_code()
    {
        SceneManager.Register(1, "Main", _ => new SceneObject("Game"));
        Scene? loaded = null;
        // The await resumes in a later frame than the one that ran the post, hence several frames
        // below.
        async void Load() => loaded = await SceneManager.LoadSceneAsync(1, LoadSceneMode.Additive);
        MainThread.Post(Load);
        Frames(3);
        Assert.Equal("Main", loaded?.name);
    }
}
