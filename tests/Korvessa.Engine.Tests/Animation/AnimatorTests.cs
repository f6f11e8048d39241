/*
 * Checks how Animator plays, blends and switches states. Clips made by Clip pose nothing: their
 * callback appends name, time and weight to _samples, and the tests read the latest entry through
 * Last. NewAnimator builds a controller and attaches it to a new object, then
 * EngineLoop.StepFrames advances the time by a sixtieth of a second a frame.
 */
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class AnimatorTests : EngineTestBase
{
    private readonly List<(string clip, float time, float weight)> _samples = [];

    private AnimationClip Clip(string name, float length, bool loop) => new(name, length, loop, (_, t, w) => _samples.Add((name, t, w)));

    private Animator NewAnimator(Action<AnimatorController> build)
    {
        var controller = new AnimatorController("c");
        build(controller);
        var animator = new SceneObject("unit").AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    /// <summary>
    /// Throws if the clip was never sampled, so a state that did not play fails the test here.
    /// </summary>
    private (string, float, float) Last(string clip) => _samples.Last(s => s.clip == clip);

    [Fact]
    public void Starts_in_the_default_state_and_loops_its_clip()
    {
        var animator = NewAnimator(c => c.AddLayer("Base").AddState("Idle", Clip("idle", 1f, loop: true)));
        EngineLoop.StepFrames(90); // 1.5 s
        // Time wraps with the loop: 1.5 s into a 1 s clip is 0.5.
        Assert.Equal(0.5f, Last("idle").Item2, 2);
        var info = animator.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Idle"));
        // Unlike the sampled time, normalizedTime keeps counting whole loops.
        Assert.Equal(1.5f, info.normalizedTime, 2);
    }

    [Fact]
    public void Cross_fade_blends_out_the_old_state_over_the_given_seconds()
    {
        var animator = NewAnimator(c =>
        {
            var layer = c.AddLayer("Base");
            layer.AddState("Idle", Clip("idle", 1f, true));
            layer.AddState("Wave", Clip("wave", 2f, false));
        });
        EngineLoop.StepFrames(6);
        // A fade of 0.2 s takes 12 frames, so after 6 both clips weigh 0.5.
        animator.CrossFade("Wave", 0.2f);
        Assert.True(animator.IsInTransition(0));
        EngineLoop.StepFrames(6); // half way
        Assert.Equal(0.5f, Last("wave").Item3, 2);
        Assert.Equal(0.5f, Last("idle").Item3, 2);
        // That makes 13 frames, one more than the fade needs, so rounding in the summed time
        // cannot leave it unfinished.
        EngineLoop.StepFrames(7);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1f, Last("wave").Item3);
        // Wave has now run for 133 frames, about 2.2 s, which is past its 2 s length.
        EngineLoop.StepFrames(120);
        Assert.Equal(2f, Last("wave").Item2); // a clip that does not loop holds its last pose
    }

    [Fact]
    public void Triggers_and_conditions_take_transitions_and_ended_states_move_on()
    {
        var animator = NewAnimator(c =>
        {
            var layer = c.AddLayer("Base");
            layer.AddState("Idle", Clip("idle", 1f, true));
            layer.AddState("Hit", Clip("hit", 0.5f, false)).next = "Idle";
            layer.AddState("Run", Clip("run", 1f, true));
            // This transition names no from state, while the one below applies only in Idle.
            layer.transitions.Add(new AnimatorTransition { to = "Hit", trigger = "Hit", durationSeconds = 0f });
            layer.transitions.Add(new AnimatorTransition { from = "Idle", to = "Run", condition = a => a.GetFloat("Speed") > 0.1f });
        });
        animator.SetTrigger("Hit");
        EngineLoop.StepFrames(1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hit"));
        // Taking the transition uses up the trigger, otherwise Hit would start again later.
        Assert.False(animator.IsTriggerSet("Hit"));
        // 40 frames are about 0.67 s, enough for the 0.5 s Hit clip to end and hand over to Idle
        // through next.
        EngineLoop.StepFrames(40);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        animator.SetFloat("Speed", 1f);
        EngineLoop.StepFrames(1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Layers_pose_with_their_weight_and_unknown_states_warn()
    {
        var animator = NewAnimator(c =>
        {
            c.AddLayer("Base").AddState("Idle", Clip("idle", 1f, true));
            c.AddLayer("Aim", 0f).AddState("Aim", Clip("aim", 1f, true));
        });
        EngineLoop.StepFrames(1);
        // A layer of weight 0 is not sampled at all, rather than sampled with weight 0.
        Assert.DoesNotContain(_samples, s => s.clip == "aim");
        animator.SetLayerWeight(animator.GetLayerIndex("Aim"), 0.25f);
        EngineLoop.StepFrames(1);
        // The state itself has full weight, so the sample carries the layer's 0.25 unchanged.
        Assert.Equal(0.25f, Last("aim").Item3);

        using var log = Log.Capture();
        animator.Play("Nope");
        Assert.True(log.Contains("no state \"Nope\""));
        // A failed Play only warns and leaves the current state running.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));

        animator.enabled = false; // a disabled animator leaves the pose alone
        int count = _samples.Count;
        EngineLoop.StepFrames(5);
        Assert.Equal(count, _samples.Count);
    }
}
