namespace Korvessa.Game;

/// <summary>
/// The attack phase that drives a unit's attack pose and its muzzles. It runs ahead of the unit's
/// attack timer by the bullet's flight time, so a bullet fired at a muzzle timing lands when the
/// timer itself reaches that timing.
/// </summary>
public static class ShotTiming
{
    /// <summary>frac((flight + attackTime) / interval + offset).</summary>
    public static float Phase(float flight, float attackTime, float interval, float offset)
    {
        var raw = (flight + attackTime) / interval + offset;
        var phase = raw - MathF.Floor(raw);
        return phase >= 1f ? 0f : phase;
    }

    /// <summary>Whether a muzzle timing was crossed between the previous phase and this one.</summary>
    public static bool Crossed(float previous, float timing, float phase) => previous < timing && timing <= phase;
}
