/*
 * Keeps a layer's states in the order they were added and looks them up by name. AddState refuses
 * a name that Find already returns, so a name picks out a single state, and the first one added
 * becomes the default.
 */
namespace Korvessa.Engine;

/// <summary>One layer of states; later layers pose over earlier ones with their weight.</summary>
public sealed class AnimatorLayer(string name, float defaultWeight)
{
    private readonly List<AnimatorState> _states = [];

    public string name { get; } = name;
    public float defaultWeight { get; } = defaultWeight;
    public IReadOnlyList<AnimatorState> States => _states;
    public List<AnimatorTransition> transitions { get; } = [];

    /// <summary>The first state added, where the layer starts.</summary>
    public AnimatorState? defaultState => _states.Count > 0 ? _states[0] : null;

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        if (Find(stateName) is not null) throw new ArgumentException($"Layer \"{name}\" already has a state \"{stateName}\"", nameof(stateName));
        var state = new AnimatorState(stateName, clip, speed);
        _states.Add(state);
        return state;
    }

    public AnimatorState? Find(string stateName)
    {
        // The comparison is exact and case-sensitive, so "Run" and "run" can be two states of one
        // layer.
        foreach (var s in _states)
        {
            if (s.name == stateName) return s;
        }

        return null;
    }
}
