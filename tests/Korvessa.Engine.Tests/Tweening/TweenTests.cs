/*
 * Checks the tween system by creating tweens through the static Tweens class, running a counted
 * number of 0.1 s frames, and comparing values, callback counts and log text. No real time is
 * waited for: frames times 0.1 s gives the progress, so Step(5) is half way through a 1 s tween.
 * Values advance during those frames, while Complete, Kill and From take effect at the call.
 * Capacity and Time.timeScale are static engine settings, so the tests that change them do so
 * before the frames they measure.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class TweenTests : EngineTestBase
{
    // 0.1 s frames keep the arithmetic readable: a 1 s tween ends in frame 10.
    private const float Frame = 0.1f;

    /// <summary>
    /// Runs whole frames of 0.1 s each. A test's frame counts add up, so a later Step continues
    /// from where the earlier one stopped.
    /// </summary>
    private static void Step(int frames = 1) => EngineLoop.StepFrames(frames, Frame);

    private static Transform NewTransform(string name = "t") => new SceneObject(name).transform;

    [Fact]
    public void Move_runs_with_its_ease_and_lands_exactly_on_the_target()
    {
        var t = NewTransform();
        // Linear is set explicitly because half the time means half the distance only on a curve
        // that passes through (0.5, 0.5).
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Step(5);
        Assert.Equal(5f, t.position.X, 3);
        Step(5);
        // Compared without a tolerance: the last frame must write the target itself, not a sum of
        // rounded steps. The tween must also be gone from its target by then.
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.False(Tweens.IsTweening(t));

        var eased = NewTransform("e");
        Tweens.LocalMoveY(eased, 4f, 1f).SetEase(Ease.InQuad);
        Step(5);
        Assert.Equal(1f, eased.localPosition.Y, 3); // 4 * 0.5^2
    }

    [Fact]
    public void Value_tweens_of_every_kind_reach_their_targets()
    {
        // The getter and setter lambdas capture these locals, so a tween reads its start from the
        // variable and writes back to it. The from-to overload needs no getter and hands its
        // values to fromTo.Add.
        float f = 0f;
        double d = 1;
        long l = 0;
        var colour = Color.black;
        var faded = Color.red;
        var fromTo = new List<float>();
        Tweens.Float(() => f, v => f = v, 2f, 1f);
        Tweens.Double(() => d, v => d = v, 1e12, 1f);
        Tweens.Long(() => l, v => l = v, 1000, 1f).SetEase(Ease.Linear);
        Tweens.Colour(() => colour, c => colour = c, Color.white, 1f);
        Tweens.Alpha(() => faded, c => faded = c, 0f, 1f);
        Tweens.Float(10f, 20f, 1f, fromTo.Add).SetEase(Ease.Linear);
        Step(5);
        // Half way along a linear curve: 0 to 1000 gives 500, and 10 to 20 gives 15. The other
        // tweens are checked only at their ends, so their curve does not matter here.
        Assert.Equal(500, l);
        Assert.Equal(15f, fromTo[^1], 3);
        Step(5);
        Assert.Equal(2f, f);
        Assert.Equal(1e12, d);
        Assert.Equal(1000, l);
        Assert.Equal(Color.white, colour);
        // Alpha changes the fourth component only, so the red channel must still be 1.
        Assert.Equal(new Color(1, 0, 0, 0), faded);
    }

    [Fact]
    public void Scale_rotate_and_relative_moves()
    {
        var t = NewTransform();
        t.position = new Vector3(1, 1, 1);
        Tweens.Scale(t, 2f, 0.5f);
        Tweens.Rotate(t, new Vector3(0, 90, 0), 0.5f);
        // SetRelative makes the vector an offset from the start: (1, 1, 1) + (0, 5, 0) ends at (1,
        // 6, 1).
        Tweens.Move(t, new Vector3(0, 5, 0), 0.5f).SetRelative();
        Step(5);
        Assert.Equal(new Vector3(2), t.localScale);
        // Compared by the angle between the rotations, since a quaternion and its negation stand
        // for the same rotation and component equality would reject that.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), t.rotation) < 0.01f);
        Assert.Equal(new Vector3(1, 6, 1), t.position);

        var spin = NewTransform("spin");
        // A 360 degree turn ends in the orientation it began with, so a shortest-path rotation
        // would not move at all. Beyond360 must pass through 180 degrees at half time.
        Tweens.LocalRotate(spin, new Vector3(0, 360, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        Step(5);
        Assert.Equal(180f, spin.localEulerAngles.Y, 1); // a full turn goes the long way round
    }

    [Fact]
    public void Delay_loops_and_yoyo()
    {
        var t = NewTransform();
        int steps = 0;
        // The timeline is 0.5 s of delay and then three 1 s passes, 3.5 s in all: forward, back,
        // forward. An odd number of yoyo passes ends at the target, an even number would end at
        // the start.
        Tweens.MoveX(t, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(3, LoopType.Yoyo).OnStepComplete(() => steps++);
        Step(5);
        Assert.Equal(0f, t.position.X, 5);
        Step(10); // delay and first loop done
        Assert.Equal(1f, t.position.X, 3);
        Step(5); // half way back
        Assert.Equal(0.5f, t.position.X, 3);
        // Half a second finishes the way back and one more second runs the third pass, which
        // brings the total to 35 frames.
        Step(15);
        Assert.Equal(1f, t.position.X, 3);
        Assert.Equal(3, steps);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Incremental_loops_continue_from_the_last_end()
    {
        float v = 0f;
        Tweens.Float(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Step(15);
        // Three loops of 0.5 s fill the 15 frames. Each loop adds the full distance of 1, so the
        // end is 3 and not the nominal target of 1.
        Assert.Equal(3f, v, 3);
    }

    [Fact]
    public void Completion_fires_exactly_once_whether_reached_completed_or_killed_with_complete()
    {
        int reached = 0, completed = 0, killedWithComplete = 0, killedPlain = 0, kills = 0;
        // This one ends by itself after three frames. The other three last 5 s, so they are still
        // running when the test completes or kills them by hand.
        var a = Tweens.Float(0f, 1f, 0.3f, _ => { }).OnComplete(() => reached++).OnKill(() => kills++);
        var b = Tweens.Float(0f, 1f, 5f, _ => { }).OnComplete(() => completed++).OnKill(() => kills++);
        var c = Tweens.Float(0f, 1f, 5f, _ => { }).OnComplete(() => killedWithComplete++);
        var d = Tweens.Float(0f, 1f, 5f, _ => { }).OnComplete(() => killedPlain++);
        Step(5);
        b.Complete();
        // The second call must find a finished tween and do nothing, or completed would be 2.
        b.Complete();
        c.Kill(complete: true);
        d.Kill();
        // Six seconds go past the 5 s durations, so a tween that had wrongly stayed alive would
        // reach its end and spoil the counts.
        Step(60);
        a.Complete();
        Assert.Equal((1, 1, 1, 0), (reached, completed, killedWithComplete, killedPlain));
        // Only a and b carry an OnKill handler. Both were completed and not killed, which shows
        // that the kill callback also follows a completion.
        Assert.Equal(2, kills);
        Assert.False(a.IsActive || b.IsActive || c.IsActive || d.IsActive);
    }

    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_targets_tweens()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        float value = 0f;
        var owner = new SceneObject("owner");
        Tweens.MoveX(a, 10f, 1f);
        Tweens.Scale(a, 3f, 1f);
        Tweens.MoveX(b, 10f, 1f);
        // A getter and setter tween has no object of its own, so SetTarget is what lets
        // Complete(owner) find it.
        Tweens.Float(() => value, v => value = v, 5f, 1f).SetTarget(owner);
        Step(2);

        // The return value is the number of tweens affected. Both were created on the transform,
        // yet they are found through its scene object.
        Assert.Equal(2, Tweens.Kill(a.sceneObject));
        Assert.Equal(1, Tweens.Complete(owner));
        Assert.Equal(5f, value);
        float frozenX = a.position.X;
        Step(10);
        Assert.Equal(frozenX, a.position.X);
        // b has had 12 frames by now, past its 1 s, so it must have arrived although the tweens of
        // a were killed half way.
        Assert.Equal(10f, b.position.X);
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_without_completing()
    {
        var t = NewTransform();
        float value = 0f;
        int completions = 0, kills = 0;
        var moving = Tweens.MoveX(t, 10f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        // SetLink ties the lifetime of a value tween to a scene object, whereas MoveX above is
        // tied to its transform already. Only moving has an OnKill handler, hence the single kill
        // expected below.
        var linked = Tweens.Float(() => value, v => value = v, 5f, 1f).SetLink(t.sceneObject).OnComplete(() => completions++);
        Step(3);
        EngineObject.Destroy(t.sceneObject);
        Step(1);
        // Read after the frame that follows Destroy, so the test asks for no further change from
        // then on rather than from the call itself.
        float last = value;
        Step(20);
        Assert.Equal(last, value);
        Assert.Equal(0, completions);
        Assert.Equal(1, kills);
        Assert.False(moving.IsActive || linked.IsActive);
        // Starting a tween on a destroyed transform is refused at creation.
        Assert.Throws<ArgumentException>(() => Tweens.MoveX(t, 1f, 1f));
    }

    [Fact]
    public void Sequence_timing_with_append_join_insert_interval_and_callbacks()
    {
        var t = NewTransform();
        var log = new List<string>();
        // Stamps the entry with the engine time at one decimal, the length of a frame, so the log
        // checks order and frame together.
        void Mark(string what) => log.Add($"{what}@{Time.time:0.0}");
        // Append starts at the current end, Join starts together with the last appended tween, and
        // Insert takes an absolute time. MoveX therefore fills 0 to 1 s with Scale beside it until
        // 0.5 s, the interval runs to 1.5 s, the callback fires there, and MoveY runs to 2.5 s.
        // The inserted items lie inside that span and do not lengthen it.
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveX(t, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => Mark("move")))
            .Join(Tweens.Scale(t, 2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("scale")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("callback"))
            .Append(Tweens.MoveY(t, 1f, 1f).SetEase(Ease.Linear))
            .Insert(0.2f, Tweens.Delay(0f, () => { }))
            .InsertCallback(0.3f, () => Mark("inserted"))
            .OnComplete(() => Mark("done"));

        Assert.Equal(2.5f, seq.Duration);
        Step(5);
        Assert.Equal(0.5f, t.position.X, 3);
        Assert.Equal(new Vector3(2), t.localScale);
        Step(15);
        // At 2.0 s MoveY is half a second into its run while X keeps its end value.
        Assert.Equal(new Vector3(1, 0.5f, 0), t.position, new Vector3Comparer(1e-3f));
        Step(5);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
        // Entries come in time order, not in the order of the builder calls: the callback inserted
        // last at 0.3 s fires first.
        Assert.Equal(["inserted@0.3", "scale@0.5", "move@1.0", "callback@1.5", "done@2.5"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Looping_sequence_restarts_its_children_and_fires_callbacks_each_loop()
    {
        float v = 0f;
        int calls = 0;
        Tweens.Sequence()
            .Append(Tweens.Float(0f, 1f, 0.5f, x => v = x).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        Step(2);
        Assert.Equal(0.4f, v, 3);
        // Seven frames are 0.7 s, which is 0.2 s into the second loop. The child has to start over
        // from 0 to give 0.4 again, and the callback at the end of loop one has fired once.
        Step(5);
        Assert.Equal(1, calls);
        Assert.Equal(0.4f, v, 3);
        // Brings the total to 1.7 s, past the 1.5 s of three loops, so a fourth loop would show up
        // in calls or v.
        Step(10);
        Assert.Equal(3, calls);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Sequence_rejects_nesting_mistakes()
    {
        var seq = Tweens.Sequence();
        var other = Tweens.Sequence();
        var child = Tweens.Float(0f, 1f, 1f, _ => { });
        seq.Append(child);
        // The four refused cases are a child that already belongs to a sequence, a child that
        // loops forever and so has no end to append after, Append on a tween that is not a
        // sequence, and a sequence placed inside itself.
        Assert.Throws<InvalidOperationException>(() => other.Append(child));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tweens.Float(0f, 1f, 1f, _ => { }).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => child.Append(Tweens.Sequence()));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
    }

    [Fact]
    public void Real_time_tweens_ignore_time_scale()
    {
        float game = 0f, real = 0f;
        bool delayedCall = false;
        Tweens.Float(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) selects unscaled time, as ignoreTimeScale does for Delay below.
        Tweens.Float(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Tweens.Delay(1f, () => delayedCall = true, ignoreTimeScale: true);
        Time.timeScale = 0.5f;
        Step(10);
        // Ten frames are 1 s of real time but 0.5 s of game time at a scale of 0.5.
        Assert.Equal(0.5f, game, 3);
        Assert.Equal(1f, real);
        Assert.True(delayedCall);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var first = Tweens.Float(0f, 1f, 0.1f, _ => { });
        Step(2); // first completes and its state returns to the pool
        float v = 0f;
        var second = Tweens.Float(() => v, x => v = x, 1f, 1f);
        // The old handle still exists after its state was recycled, so its calls must be ignored.
        // Were they to reach second, Kill would end it and the 100 s delay would keep v at 0.
        first.Kill();
        first.SetDelay(100f);
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Step(10);
        Assert.Equal(1f, v);
        // A default handle refers to no tween: it reads as inactive and Kill on it does not throw.
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill();
    }

    [Fact]
    public void Shake_moves_around_the_rest_position_and_returns_to_it()
    {
        var t = NewTransform();
        t.localPosition = new Vector3(3, 4, 5);
        Tweens.ShakePosition(t, 1f, new Vector3(1, 1, 0), vibrato: 10);
        float maxDistance = 0f;
        // Nine frames stop at 0.9 s, just before the end, so these samples fall inside the shake.
        for (int i = 0; i < 9; i++)
        {
            EngineLoop.Step(0.1f);
            var offset = t.localPosition - new Vector3(3, 4, 5);
            Assert.Equal(0f, offset.Z);
            // Strength 1 on X and Y allows a diagonal of about 1.41, so 1.5 leaves a little room.
            // Z has strength 0 and must not move at all.
            Assert.True(offset.Length() <= 1.5f);
            maxDistance = MathF.Max(maxDistance, offset.Length());
        }

        // Guards against a shake that does nothing, which would pass the upper bound.
        Assert.True(maxDistance > 0.1f);
        Step(2);
        Assert.Equal(new Vector3(3, 4, 5), t.localPosition);
    }

    [Fact]
    public void From_shows_the_start_at_once_and_returns_to_the_current_value()
    {
        var t = NewTransform();
        t.localScale = Vector3.One;
        Tweens.Scale(t, 0f, 1f).From();
        // No frame has run yet: From itself must write the start value, or the object would show
        // at full scale until the first update. The scale held before the call becomes the end.
        Assert.Equal(Vector3.Zero, t.localScale);
        Step(10);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void Going_beyond_capacity_grows_with_a_warning()
    {
        Tweens.SetCapacity(2, 1);
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++) Tweens.Float(0f, 1f, 1f, _ => { });
        // The third tween exceeds the limit of 2. Creation still succeeds, and the capacity grows
        // to 4.
        Assert.True(log.Contains("Tween capacity of 2 tweens reached"));
        Assert.Equal(4, Tweens.TweenCapacity);
        Assert.Equal(3, Tweens.LiveCount);
    }

    [Fact]
    public void A_throwing_callback_does_not_keep_the_tweens_other_callbacks_from_running()
    {
        int completes = 0, kills = 0;
        using var log = Log.Capture();
        // An ordinary multicast delegate stops at the first handler that throws, so the handlers
        // have to be run one at a time. The throwing ones come first to prove that.
        Tweens.Float(0f, 1f, 0.5f, _ => { })
            .OnComplete(() => throw new InvalidOperationException("first handler failed"))
            .OnComplete(() => completes++)
            .OnKill(() => throw new InvalidOperationException("first kill handler failed"))
            .OnKill(() => kills++);

        Step(10);

        Assert.Equal((1, 1), (completes, kills));
        // One logged exception from OnComplete and one from OnKill.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void A_killed_tween_stops_counting_at_once_so_restarting_at_capacity_does_not_grow()
    {
        Tweens.SetCapacity(2, 1);
        var t = NewTransform();
        // The child Move and the separate Float use up both tween places, and the sequence uses
        // the only sequence place.
        var seq = Tweens.Sequence().Append(Tweens.Move(t, Vector3.One, 1f));
        var other = Tweens.Float(0f, 1f, 1f, _ => { });
        Step();
        using var log = Log.Capture();

        seq.Kill();
        other.Kill();
        // Checked before another frame runs: Kill must release the places at once, including that
        // of the sequence's child, so that the next two statements fit.
        Assert.Equal(0, Tweens.LiveCount);
        Tweens.Sequence().Append(Tweens.Move(t, Vector3.Zero, 1f));
        Tweens.Float(0f, 1f, 1f, _ => { });
        Step(20);

        Assert.False(log.Contains("capacity"));
        Assert.Equal((2, 1), (Tweens.TweenCapacity, Tweens.SequenceCapacity));
        Assert.Equal(0, Tweens.LiveCount);
    }

    [Fact]
    public void Routines_can_wait_for_a_tween()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        bool done = false;
        System.Collections.IEnumerator Body()
        {
            yield return Tweens.Float(0f, 1f, 0.5f, _ => { }).WaitForCompletion();
            done = true;
        }

        host.StartRoutine(Body());
        Step(5);
        // The tween ends in the fifth frame, but the waiting routine goes on only in the sixth.
        Assert.False(done);
        Step(1);
        Assert.True(done);
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_tween()
    {
        float ok = 0f;
        using var log = Log.Capture();
        Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("setter broke"));
        Tweens.Float(() => ok, v => ok = v, 1f, 1f);
        Step(10);
        Assert.Equal(1f, ok);
        // The exception is reported in the log instead of leaving the frame loop, which is why the
        // second tween could finish.
        Assert.True(log.Contains("setter broke"));
    }

    private sealed class Host : Behaviour;

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
