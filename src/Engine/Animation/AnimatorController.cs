namespace Korvessa.Engine;

/// <summary>A named state of a layer: a clip played at a speed, optionally followed by another state when it ends.</summary>
public sealed class AnimatorState(string name, AnimationClip? clip, float speed = 1f)
{
    public string name { get; } = name;
    public AnimationClip? clip { get; } = clip;
    public float speed { get; set; } = speed;

    /// <summary>For a clip that does not loop: the state to fade to when it ends.</summary>
    public string? next { get; set; }

    public float nextFadeSeconds { get; set; } = 0.1f;

    public float length => clip?.length ?? 0f;
    public bool loop => clip?.loop ?? false;
}

/// <summary>A change of state taken when its trigger is set and its condition holds; <see cref="from"/> null means any state.</summary>
public sealed class AnimatorTransition
{
    public string? from { get; init; }
    public required string to { get; init; }
    public string? trigger { get; init; }
    public Func<Animator, bool>? condition { get; init; }
    public float durationSeconds { get; init; } = 0.1f;
}

/// <summary>One layer of states; later layers pose over earlier ones with their weight.</summary>
public sealed class AnimatorLayer(string name, float defaultWeight)
{
    private readonly List<AnimatorState> states = [];

    public string name { get; } = name;
    public float defaultWeight { get; } = defaultWeight;
    public IReadOnlyList<AnimatorState> States => states;
    public List<AnimatorTransition> transitions { get; } = [];

    /// <summary>The first state added, where the layer starts.</summary>
    public AnimatorState? defaultState => states.Count > 0 ? states[0] : null;

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        if (Find(stateName) is not null) throw new ArgumentException($"Layer \"{name}\" already has a state \"{stateName}\"", nameof(stateName));
        var state = new AnimatorState(stateName, clip, speed);
        states.Add(state);
        return state;
    }

    public AnimatorState? Find(string stateName)
    {
        foreach (var s in states)
        {
            if (s.name == stateName) return s;
        }

        return null;
    }
}

/// <summary>The layers and states an <see cref="Animator"/> runs; one controller may serve many animators.</summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorLayer> layers = [];

    public string name { get; } = name;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorLayer AddLayer(string layerName, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer(layerName, layers.Count == 0 ? 1f : defaultWeight);
        layers.Add(layer);
        return layer;
    }
}
