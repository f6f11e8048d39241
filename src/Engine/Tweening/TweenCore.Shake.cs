using System.Numerics;

namespace Korvessa.Engine;

internal sealed partial class TweenCore
{
    private static uint _shakeSeed = 0x2545F491u;

    /// <summary>
    /// A shake is a path through random points, each pointing roughly away from the previous one (within
    /// <see cref="randomness"/> degrees), fading towards the end when asked, and back at rest at the end.
    /// The points come from the tween's own generator so shakes do not disturb the shared random sequence.
    /// </summary>
    private void BuildShake()
    {
        shakeSegments = Math.Max(2, (int)MathF.Round(vibrato * MathF.Max(duration, 0.01f)));
        if (shakePoints.Length < shakeSegments + 1) shakePoints = new Vector3[Math.Max(shakeSegments + 1, shakePoints.Length * 2)];
        uint state = _shakeSeed = _shakeSeed * 747796405u + 2891336453u;
        if (state == 0) state = 1;
        float spread = Math.Clamp(randomness, 0f, 180f) / 180f;
        var previous = RandomUnit(ref state);
        shakePoints[0] = Vector3.Zero;
        for (int k = 1; k < shakeSegments; k++)
        {
            var direction = Vector3.Normalize(-previous + RandomUnit(ref state) * (spread * 2f) + new Vector3(1e-4f, 0f, 0f));
            previous = direction;
            float fade = fadeOut ? 1f - (float)k / shakeSegments : 1f;
            shakePoints[k] = direction * shakeStrength * fade;
        }

        shakePoints[shakeSegments] = Vector3.Zero;
    }

    private Vector3 ShakeOffset(float t)
    {
        if (shakeSegments == 0 || t >= 1f) return Vector3.Zero;
        float f = Math.Clamp(t, 0f, 1f) * shakeSegments;
        int k = Math.Min((int)f, shakeSegments - 1);
        return Vector3.Lerp(shakePoints[k], shakePoints[k + 1], f - k);
    }

    private static Vector3 RandomUnit(ref uint state)
    {
        var v = new Vector3(Next(ref state), Next(ref state), Next(ref state));
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }
}
