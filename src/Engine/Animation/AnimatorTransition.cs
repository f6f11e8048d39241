namespace Korvessa.Engine;

/// <summary>A change of state taken when its trigger is set and its condition holds; <see cref="from"/> null means any state.</summary>
public sealed class AnimatorTransition
{
    public string? from { get; init; }
    public required string to { get; init; }
    public string? trigger { get; init; }
    public Func<Animator, bool>? condition { get; init; }
    public float durationSeconds { get; init; } = 0.1f;
}
