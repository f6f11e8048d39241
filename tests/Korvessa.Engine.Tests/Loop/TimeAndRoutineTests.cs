/*
 * Drives the engine loop by hand and checks how frame time turns into fixed steps and when
 * routines resume. The clock tests attach a counting behaviour, push frames through EngineLoop and
 * compare the counts with exact arithmetic. The routine tests start iterators on a host behaviour
 * and record the frame number or a journal entry at each resumption. Time and EngineLoop.Render
 * are static state, and the expected frame numbers are absolute, so the clock must stand at zero
 * when a test begins.
 */
using System.Collections;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class TimeAndRoutineTests : EngineTestBase
{
    private sealed class FixedCounter : Behaviour
    {
        /// <summary>
        /// Counts fixed steps, which need not match the number of frames: one frame may run none or
        /// several.
        /// </summary>
        public int Rounds;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Rounds++;
            // Time.deltaTime read inside a fixed step must give the fixed step length, not the
            // length of the current frame.
            SeenDelta = Time.deltaTime;
        }
    }

    [Fact]
    public void Ten_seconds_at_60_fps_run_500_fixed_steps()
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        // 600 frames of 1/60 s make 10 s, and 10 / 0.02 gives 500 steps. Rounding drift in the
        // accumulated time would show up here as 499 or 501.
        EngineLoop.StepFrames(600, 1f / 60f);
        Assert.Equal(500, counter.Rounds);
        Assert.Equal(0.02f, counter.SeenDelta);
        Assert.Equal(600, Time.frameCount);
        Assert.Equal(10f, Time.unscaledTime, 3);
    }

    [Fact]
    public void Time_scale_scales_game_time_and_fixed_steps_but_not_unscaled_time()
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        Time.timeScale = 0.5f;
        // One real second at half scale is 0.5 s of game time, and 0.5 / 0.02 gives 25 fixed
        // steps.
        EngineLoop.StepFrames(60, 1f / 60f);
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Assert.Equal(25, counter.Rounds);

        // At scale zero game time stands still, so the step count must stay at 25 although frames
        // keep running.
        Time.timeScale = 0f;
        EngineLoop.StepFrames(60, 1f / 60f);
        Assert.Equal(25, counter.Rounds);
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void A_long_hitch_is_capped()
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        // The 5 s frame is cut to 1/3 s of game time, which holds 16 whole steps of 0.02 s (0.333
        // / 0.02 = 16.7). The unscaled delta keeps the full 5 s.
        EngineLoop.Step(5f);
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime);
        Assert.Equal(16, counter.Rounds);
    }

    private sealed class Host : Behaviour;

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Yields the given instruction once and then notes the frame in which the routine resumed, so
    /// the list stays empty while the wait lasts.
    /// </summary>
    private static IEnumerator Wait(object instruction, List<int> doneAt)
    {
        yield return instruction;
        doneAt.Add(Time.frameCount);
    }

    [Fact]
    public void Game_seconds_follow_time_scale_and_real_seconds_ignore_it()
    {
        var host = NewHost();
        Time.timeScale = 2f;
        var game = new List<int>();
        var real = new List<int>();
        host.StartRoutine(Wait(new WaitForSeconds(4f), game));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(1f), real));

        // Stopping one frame short of the deadline proves that the wait does not end early; the
        // single step after it proves that it does not end late.
        EngineLoop.StepFrames(59);
        Assert.Empty(real);
        EngineLoop.Step(1f / 60f);
        Assert.Equal([60], real); // 1 real second regardless of the scale

        EngineLoop.StepFrames(59);
        Assert.Empty(game);
        EngineLoop.Step(1f / 60f);
        Assert.Equal([120], game); // 4 game seconds at scale 2 = 2 real seconds
    }

    [Fact]
    public void Frame_end_of_frame_and_condition_waits_resume_in_their_stages()
    {
        var host = NewHost();
        var order = new List<string>();
        bool flag = false;

        IEnumerator Body()
        {
            // StartRoutine runs the body up to its first yield before it returns, so this entry
            // carries the frame that has already finished, frame 1.
            order.Add($"start@{Time.frameCount}");
            yield return null;
            order.Add($"next@{Time.frameCount}");
            // The end-of-frame stage comes before the Render callback, hence eof@2 stands ahead of
            // render@2.
            yield return WaitForEndOfFrame.Instance;
            order.Add($"eof@{Time.frameCount}");
            yield return new WaitUntil(() => flag);
            order.Add($"until@{Time.frameCount}");
            // A yielded iterator starts in the same frame (nested@4), and the outer body goes on
            // in the frame in which the nested one finishes (5).
            yield return Nested();
            order.Add($"after-nested@{Time.frameCount}");
        }

        IEnumerator Nested()
        {
            order.Add($"nested@{Time.frameCount}");
            yield return null;
        }

        EngineLoop.Render = () => order.Add($"render@{Time.frameCount}");
        Frames(); // frame 1
        var routine = host.StartRoutine(Body());
        Frames(2); // frames 2, 3
        // Set between frames, so frame 3 still sees false and the condition is first met in frame
        // 4.
        flag = true;
        Frames(2); // frames 4, 5
        Assert.Equal(
            ["render@1", "start@1", "next@2", "eof@2", "render@2", "render@3", "until@4", "nested@4", "render@4", "after-nested@5", "render@5"],
            order);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void Stopping_deactivating_or_destroying_the_owner_ends_routines()
    {
        var host = NewHost();
        int ticks = 0;
        bool finallyRan = false;

        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return null;
                }
            }
            finally
            {
                finallyRan = true;
            }
        }

        // The start itself counts one tick and the two frames add two more, so ticks is 3 at the
        // stop.
        var r = host.StartRoutine(Forever());
        Frames(2);
        host.StopRoutine(r);
        Assert.True(r.isDone);
        Assert.True(finallyRan);
        int afterStop = ticks;
        Frames(2);
        Assert.Equal(afterStop, ticks);

        // A fresh run adds one tick at the start and one in each of the two frames, which gives
        // afterStop + 3.
        host.StartRoutine(Forever());
        host.enabled = false; // disabling only the behaviour keeps it running
        Frames(2);
        Assert.Equal(afterStop + 3, ticks);
        host.sceneObject.SetActive(false);
        Frames(2);
        Assert.Equal(afterStop + 3, ticks);

        host.sceneObject.SetActive(true);
        // The behaviour is still disabled here, yet a routine can start because its object is
        // active again.
        var third = host.StartRoutine(Forever());
        EngineObject.Destroy(host.sceneObject);
        Frames(2);
        Assert.True(third.isDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_a_finished_routine()
    {
        var host = NewHost();
        host.sceneObject.SetActive(false);
        using var log = Log.Capture();
        // The null instruction and the empty list only fill the parameters, as the routine comes
        // back already finished.
        var r = host.StartRoutine(Wait(null!, []));
        Assert.True(r.isDone);
        Assert.True(log.Contains("inactive"));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        var host = NewHost();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        using var log = Log.Capture();
        var r = host.StartRoutine(Bad());
        Frames(2);
        Assert.True(r.isDone);
        Assert.True(log.Contains("routine failed"));
    }

    [Fact]
    public void A_routine_that_stops_itself_runs_its_finally_once_after_its_step()
    {
        var host = NewHost();
        var journal = new List<string>();
        Routine? self = null;
        IEnumerator StopsItself()
        {
            try
            {
                // This first yield lets StartRoutine return and fill self before the body uses it.
                yield return null;
                // Stopping from within the running step does not cut that step short: the code up
                // to the next yield still runs, then the finally block, and "resumed" is never
                // reached.
                host.StopRoutine(self);
                journal.Add("after stop");
                yield return null;
                journal.Add("resumed");
            }
            finally
            {
                journal.Add("finally");
            }
        }

        self = host.StartRoutine(StopsItself());
        Frames(3);

        Assert.True(self.isDone);
        Assert.Equal(["after stop", "finally"], journal);
    }
}
