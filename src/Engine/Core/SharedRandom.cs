namespace Korvessa.Engine;

/// <summary>
/// The process-wide random generator with the engine's range rules: an int range excludes its
/// upper bound, a float range includes both ends. Seedable, and its state can be saved and
/// restored so a draw can be replayed.
/// </summary>
public static class SharedRandom
{
    // xorshift128: small state that is cheap to save and restore.
    private static uint _x, _y, _z, _w;

    static SharedRandom() => InitState(Environment.TickCount);

    public readonly record struct State(uint X, uint Y, uint Z, uint W);

    /// <summary>
    /// Set by the host when the program was started with a fixed seed: code that would reseed from
    /// the clock restores its earlier state instead, so a seeded run stays reproducible.
    /// </summary>
    public static bool IsFixedSeed { get; set; }

    public static State CurrentState
    {
        get => new(_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = (value.X, value.Y, value.Z, value.W);
    }

    public static void InitState(int seed)
    {
        // Spread the seed over the whole state (splitmix-like) so nearby seeds differ at once.
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _x = Next32(ref s);
        _y = Next32(ref s);
        _z = Next32(ref s);
        _w = Next32(ref s) | 1;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float in [min, max], both ends included; reversed bounds are swapped.</summary>
    public static float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        // Rounding of the sum can step one ulp past max.
        return Math.Clamp(min + (max - min) * Value, min, max);
    }

    /// <summary>An int in [min, max): the upper bound is excluded; min when the range is empty.
    /// Reversed bounds give an int in (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return min + (int)(NextUInt() % (uint)((long)max - min));
        return max + 1 + (int)(NextUInt() % (uint)((long)min - max));
    }

    /// <summary>A point inside the sphere of radius 1 around the origin (its surface included), uniform over its volume.</summary>
    public static System.Numerics.Vector3 insideUnitSphere
    {
        get
        {
            // Rejection from the enclosing cube: about half of the tries are kept, and no draw is biased.
            while (true)
            {
                var p = new System.Numerics.Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        (_x, _y, _z) = (_y, _z, _w);
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    private static uint Next32(ref ulong s)
    {
        s += 0x9E3779B97F4A7C15UL;
        ulong r = s;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(r ^ (r >> 31));
    }
}
