namespace Korvessa.Engine;

/// <summary>
/// A procedural animation: <see cref="sample"/> poses the animator's object for a time in [0, length] with a blend
/// weight in [0, 1] (1 = full pose; during a cross-fade the outgoing and incoming clips both sample with their share).
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop, Action<Animator, float, float>? sample = null)
{
    public string name { get; } = name;
    public float length { get; } = MathF.Max(0f, length);
    public bool loop { get; } = loop;

    /// <summary>(animator, time in seconds, weight).</summary>
    public Action<Animator, float, float>? sample { get; } = sample;
}
