namespace Korvessa.Engine;

/// <summary>
/// Two-dimensional gradient noise: smooth, the same for the same point on every run and machine, in 0..1
/// (about 0.5 at whole coordinates). Repeats every 256 units on each axis.
/// </summary>
public static class PerlinNoise
{
    // A fixed shuffle of 0..255, doubled so corner lookups never wrap.
    private static readonly byte[] _permutation = BuildPermutation();

    public static float Sample(float x, float y)
    {
        var xf = MathF.Floor(x);
        var yf = MathF.Floor(y);
        var xi = (int)((long)xf & 255);
        var yi = (int)((long)yf & 255);
        var dx = x - xf;
        var dy = y - yf;
        var u = Fade(dx);
        var v = Fade(dy);

        var aa = _permutation[_permutation[xi] + yi];
        var ab = _permutation[_permutation[xi] + yi + 1];
        var ba = _permutation[_permutation[xi + 1] + yi];
        var bb = _permutation[_permutation[xi + 1] + yi + 1];

        var bottom = Lerp(Gradient(aa, dx, dy), Gradient(ba, dx - 1f, dy), u);
        var top = Lerp(Gradient(ab, dx, dy - 1f), Gradient(bb, dx - 1f, dy - 1f), u);
        // Unit gradients keep the raw value within +-sqrt(1/2); stretched so the output spans 0..1.
        var raw = Lerp(bottom, top, v) * 1.4142135f;
        return Mathf.Clamp01((raw + 1f) * 0.5f);
    }

    // 6t^5 - 15t^4 + 10t^3: zero first and second derivatives at the cell edges, so no creases.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // Eight unit directions: the four axes and the four diagonals.
    private static float Gradient(int hash, float x, float y)
    {
        const float d = 0.70710677f;
        return (hash & 7) switch
        {
            0 => x,
            1 => -x,
            2 => y,
            3 => -y,
            4 => (x + y) * d,
            5 => (x - y) * d,
            6 => (-x + y) * d,
            _ => (-x - y) * d,
        };
    }

    private static byte[] BuildPermutation()
    {
        var order = new byte[256];
        for (var i = 0; i < order.Length; i++) order[i] = (byte)i;
        // A fixed linear congruential shuffle: the table is the same everywhere, no shared random state is used.
        var state = 0x2545F491u;
        for (var i = order.Length - 1; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            var j = (int)(state >> 8) % (i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }

        var doubled = new byte[512];
        for (var i = 0; i < doubled.Length; i++) doubled[i] = order[i & 255];
        return doubled;
    }
}
