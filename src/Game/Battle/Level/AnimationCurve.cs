/*
 * Evaluate walks the keys in list order and blends the two around the asked time, so it needs them
 * sorted by time, which Validate demands.
 */
namespace Korvessa.Game;

/// <summary>A curve of time/value keys, evaluated by linear interpolation and held flat beyond its ends.</summary>
public sealed class AnimationCurve
{
    public List<Keyframe> Keys = [];

    /// <summary>
    /// With keys (0, 1) and (10, 3), time 5 gives 1 + 2 × 0.5 = 2. No keys give 0.
    /// </summary>
    public float Evaluate(float time)
    {
        if (Keys.Count == 0) return 0f;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var next = Keys[i];
            // The first key not before the time ends the segment. Of two keys at one time, the
            // earlier answers at that instant and the later starts the next segment, so a curve
            // can jump.
            if (time > next.Time) continue;
            var previous = Keys[i - 1];
            var span = next.Time - previous.Time;
            return span <= 0f ? next.Value : previous.Value + (next.Value - previous.Value) * ((time - previous.Time) / span);
        }

        return Keys[^1].Value;
    }

    public void Validate(DesignerValidation v)
    {
        v.Require(Keys is { Count: > 0 }, nameof(Keys), "must hold at least one key");
        for (var i = 0; i < Keys!.Count; i++)
        {
            var key = Keys[i];
            v.Require(key is not null && float.IsFinite(key.Time) && float.IsFinite(key.Value), $"{nameof(Keys)}[{i}]", "must have a finite Time and Value");
            // Equal times pass, as a jump needs them.
            v.Require(i == 0 || key!.Time >= Keys[i - 1].Time, $"{nameof(Keys)}[{i}].Time", "must not be before the key ahead of it");
        }
    }
}

/// <summary>One key of an <see cref="AnimationCurve"/>.</summary>
public sealed class Keyframe
{
    public float Time;
    public float Value;

    public Keyframe()
    {
    }

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
    }
}
