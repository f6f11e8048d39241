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
