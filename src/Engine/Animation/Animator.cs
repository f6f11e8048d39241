/*
 * Plays procedural clips through a per-layer state machine. Enabled animators sit in one static
 * list, which UpdateAll walks once per call; Evaluate then, for each layer, takes a transition,
 * advances the clocks, follows a finished state's successor and samples the clips with their
 * weights. Play and CrossFade only change a layer's run, so the pose follows at the next
 * evaluation. The controller holds the states and transitions, while this object holds the
 * parameters and playback times.
 */
namespace Korvessa.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: per layer a current state (and, while cross-fading,
/// the previous one), transitions driven by float/int/bool/trigger parameters, and layer weights. Evaluated each
/// frame after Update and routines, before LateUpdate, in game time scaled by <see cref="speed"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class LayerRun
    {
        /// <summary>
        /// A non-null previous is what marks a running fade; the fade fields mean nothing without
        /// it.
        /// </summary>
        public AnimatorState? current, previous;
        public float time, previousTime, fadeDuration, fadeElapsed, weight;
    }

    private static readonly List<Animator> _enabledAnimators = [];

    /// <summary>
    /// Each kind of parameter has its own store, names are case-sensitive, and one never set reads
    /// as 0 or false.
    /// </summary>
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorController? _controllerValue;
    private LayerRun[] _runs = [];

    public float speed { get; set; } = 1f;

    public AnimatorController? controller
    {
        get => _controllerValue;
        set
        {
            _controllerValue = value;
            // Every assignment restarts all layers in their default states at time 0 with default
            // weights; parameters and set triggers are kept. Null leaves no layers, so layerCount
            // becomes 0.
            _runs = value is null ? [] : [.. value.Layers.Select(l => new LayerRun { current = l.defaultState, weight = l.defaultWeight })];
        }
    }

    public int layerCount => _runs.Length;

    public float GetFloat(string parameter) => _floats.GetValueOrDefault(parameter);
    public void SetFloat(string parameter, float value) => _floats[parameter] = value;
    public int GetInteger(string parameter) => _ints.GetValueOrDefault(parameter);
    public void SetInteger(string parameter, int value) => _ints[parameter] = value;
    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);
    public void SetBool(string parameter, bool value) => _bools[parameter] = value;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string parameter) => _triggers.Add(parameter);
    public void ResetTrigger(string parameter) => _triggers.Remove(parameter);
    public bool IsTriggerSet(string parameter) => _triggers.Contains(parameter);

    public int GetLayerIndex(string layerName)
    {
        var layers = _controllerValue?.Layers;
        if (layers is null) return -1;
        for (int i = 0; i < layers.Count; i++)
        {
            if (layers[i].name == layerName) return i;
        }

        return -1;
    }

    public float GetLayerWeight(int layer) => _runs[layer].weight;

    /// <summary>The base layer (0) always has weight 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer == 0) return;
        _runs[layer].weight = Mathf.Clamp01(weight);
    }

    /// <summary>
    /// Checks the layer's bounds first, so an unknown layer or state gives false without the
    /// warning that Resolve logs.
    /// </summary>
    public bool HasState(int layer, string stateName) => _controllerValue is not null && layer >= 0 && layer < _runs.Length && _controllerValue.Layers[layer].Find(stateName) is not null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var run = _runs[layer];
        var s = run.current;
        if (s is null) return new AnimatorStateInfo("", 0f, 0f, false);
        // Normalized time is not wrapped: a looping 2 s state at 5 s reports 2.5. A state without
        // length reports 1, as if finished.
        return new AnimatorStateInfo(s.name, s.length > 0f ? run.time / s.length : 1f, s.length, s.loop);
    }

    public bool IsInTransition(int layer) => _runs[layer].previous is not null;

    /// <summary>Jumps to a state (on the first layer that has it when <paramref name="layer"/> is -1).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Resolve(stateName, layer) is not { } found) return;
        var (index, state) = found;
        var run = _runs[index];
        run.current = state;
        // Dropping the previous state cancels any fade in progress.
        run.previous = null;
        run.time = normalizedTime * state.length;
    }

    /// <summary>Fades from the current state to another over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (Resolve(stateName, layer) is not { } found) return;
        var (index, state) = found;
        var run = _runs[index];
        // With no duration or nothing to fade from, this becomes a plain jump. It also keeps
        // fadeDuration above zero while previous is set, which the division in Evaluate relies on.
        if (seconds <= 0f || run.current is null)
        {
            Play(stateName, index, normalizedTime);
            return;
        }

        // A fade begun during another takes the current state as the outgoing one; the earlier
        // outgoing state stops contributing at once.
        run.previous = run.current;
        run.previousTime = run.time;
        run.current = state;
        run.time = normalizedTime * state.length;
        run.fadeDuration = seconds;
        run.fadeElapsed = 0f;
    }

    protected override void OnEnable()
    {
        if (!_enabledAnimators.Contains(this)) _enabledAnimators.Add(this);
    }

    protected override void OnDisable() => _enabledAnimators.Remove(this);

    internal static void UpdateAll(float dt)
    {
        for (int i = _enabledAnimators.Count - 1; i >= 0; i--)
        {
            // Clips and conditions run arbitrary code that may disable several animators at once.
            // If the list shrinks from 5 to 2 while index 4 runs, indices 3 and 2 are skipped and
            // the walk resumes at 1.
            if (i >= _enabledAnimators.Count) continue;
            try
            {
                // Caught per animator, so one that throws does not stop the rest from being
                // evaluated.
                _enabledAnimators[i].Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Reset() => _enabledAnimators.Clear();

    private (int, AnimatorState)? Resolve(string stateName, int layer)
    {
        if (_controllerValue is null)
        {
            Log.Warning($"Animator on \"{name}\" has no controller to play \"{stateName}\"");
            return null;
        }

        var layers = _controllerValue.Layers;
        // A negative layer searches all layers in order; otherwise only that index is tried.
        // Asking for layer 2 of 2 gives an empty range and ends in the warning below.
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? layers.Count : Math.Min(layer + 1, layers.Count)); i++)
        {
            if (layers[i].Find(stateName) is { } state) return (i, state);
        }

        Log.Warning($"Animator on \"{name}\": no state \"{stateName}\"" + (layer >= 0 ? $" on layer {layer}" : ""));
        return null;
    }

    private void Evaluate(float dt)
    {
        if (_controllerValue is null) return;
        float step = dt * speed;
        var layers = _controllerValue.Layers;
        for (int i = 0; i < _runs.Length && i < layers.Count; i++)
        {
            var run = _runs[i];
            // Runs before the clocks advance, so a newly entered state already receives this
            // frame's step. It also runs for a layer with no current state, which a transition can
            // start.
            TakeTransition(i, layers[i], run);
            if (run.current is null) continue;
            run.time += step * run.current.speed;
            if (run.previous is not null)
            {
                run.previousTime += step * run.previous.speed;
                // The fade counts plain dt, so neither the animator's speed nor a state's speed
                // changes how long it lasts.
                run.fadeElapsed += dt;
                if (run.fadeElapsed >= run.fadeDuration) run.previous = null;
            }

            var current = run.current;
            // The successor waits until any fade into this state has ended.
            if (!current.loop && current.next is not null && run.time >= current.length && run.previous is null)
            {
                CrossFade(current.next, current.nextFadeSeconds, i);
                // CrossFade may have replaced the current state, so it is read again before
                // sampling.
                current = run.current!;
            }

            float weight = i == 0 ? 1f : run.weight;
            if (weight <= 0f) continue;
            if (run.previous is { } previous)
            {
                // The two shares add up to the layer's weight: 0.05 s into a 0.2 s fade at weight
                // 0.8, f is 0.25, giving 0.6 to the outgoing clip and 0.2 to the incoming one.
                float f = Mathf.Clamp01(run.fadeElapsed / run.fadeDuration);
                Sample(previous, run.previousTime, weight * (1f - f));
                Sample(current, run.time, weight * f);
            }
            else
            {
                Sample(current, run.time, weight);
            }
        }
    }

    private void TakeTransition(int index, AnimatorLayer layer, LayerRun run)
    {
        // List order is priority: the first transition that passes every test is taken, at most
        // one per layer and evaluation.
        foreach (var t in layer.transitions)
        {
            if (t.from is not null && t.from != run.current?.name) continue;
            // A transition from any state must not re-enter its own target, or a condition that
            // stays true would restart it every frame.
            if (t.from is null && t.to == run.current?.name) continue;
            if (t.trigger is not null && !_triggers.Contains(t.trigger)) continue;
            if (t.condition is not null && !t.condition(this)) continue;
            // Consumed only once the condition has passed too, so a refused transition leaves the
            // trigger set. Triggers are shared by the layers, so a later layer no longer sees one
            // used here.
            if (t.trigger is not null) _triggers.Remove(t.trigger);
            CrossFade(t.to, t.durationSeconds, index);
            return;
        }
    }

    private void Sample(AnimatorState state, float time, float weight)
    {
        var clip = state.clip;
        if (clip?.sample is null) return;
        // For a 1.5 s clip at 4 s, looping wraps to 1 s, while a clip that does not loop holds its
        // end at 1.5 s.
        float t = clip.length <= 0f ? 0f : clip.loop ? time % clip.length : MathF.Min(time, clip.length);
        clip.sample(this, t, weight);
    }
}
