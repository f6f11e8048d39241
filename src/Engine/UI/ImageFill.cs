using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The part of a unit square a filled image shows, as a fan: point 0 is the fan's centre and every
/// consecutive pair after it closes a triangle with it. Coordinates are fractions of the rectangle
/// (0,0 bottom-left), which serve as the sprite's texture fractions too.
/// </summary>
public static class ImageFill
{
    /// <summary>The most points <see cref="Build"/> writes.</summary>
    public const int MaxPoints = 7;

    private static readonly Vector2[] _corners = [new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f)];

    /// <summary>Writes the fan into <paramref name="points"/> and returns its length (0 when nothing shows).</summary>
    public static int Build(FillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
                return origin == (int)OriginHorizontal.Right ? Box(1f - amount, 0f, 1f, 1f, points) : Box(0f, 0f, amount, 1f, points);
            case FillMethod.Vertical:
                return origin == (int)OriginVertical.Top ? Box(0f, 1f - amount, 1f, 1f, points) : Box(0f, 0f, 1f, amount, points);
            case FillMethod.Radial90:
            {
                var (centre, inward) = (origin & 3) switch
                {
                    (int)Origin90.TopLeft => (new Vector2(0f, 1f), -45f),
                    (int)Origin90.TopRight => (new Vector2(1f, 1f), -135f),
                    (int)Origin90.BottomRight => (new Vector2(1f, 0f), 135f),
                    _ => (Vector2.Zero, 45f),
                };
                return Fan(centre, inward, 90f, clockwise, amount, points);
            }
            case FillMethod.Radial180:
            {
                var (centre, inward) = (origin & 3) switch
                {
                    (int)Origin180.Left => (new Vector2(0f, 0.5f), 0f),
                    (int)Origin180.Top => (new Vector2(0.5f, 1f), -90f),
                    (int)Origin180.Right => (new Vector2(1f, 0.5f), 180f),
                    _ => (new Vector2(0.5f, 0f), 90f),
                };
                return Fan(centre, inward, 180f, clockwise, amount, points);
            }
            default:
            {
                var start = (origin & 3) switch
                {
                    (int)Origin360.Right => 0f,
                    (int)Origin360.Top => 90f,
                    (int)Origin360.Left => 180f,
                    _ => -90f,
                };
                // Half a turn past the start is the "inward" direction a full turn is centred on.
                return Fan(new Vector2(0.5f), start + (clockwise ? 180f : -180f), 360f, clockwise, amount, points);
            }
        }
    }

    private static int Box(float xMin, float yMin, float xMax, float yMax, Span<Vector2> points)
    {
        points[0] = new Vector2(xMin, yMin);
        points[1] = new Vector2(xMin, yMax);
        points[2] = new Vector2(xMax, yMax);
        points[3] = new Vector2(xMax, yMin);
        return 4;
    }

    // Angles in degrees, counter-clockwise from +x. Clockwise sweeps start half a sweep counter-clockwise
    // of the inward direction and run clockwise; the other way round otherwise.
    private static int Fan(Vector2 centre, float inward, float sweep, bool clockwise, float amount, Span<Vector2> points)
    {
        var sign = clockwise ? -1f : 1f;
        var start = inward - sign * sweep / 2f;
        var travel = sweep * amount;
        var count = 0;
        points[count++] = centre;
        points[count++] = EdgePoint(centre, start);
        // The square's corners passed on the way, in the order the sweep meets them.
        Span<float> passed = stackalloc float[4];
        var passedCount = 0;
        foreach (var corner in _corners)
        {
            var offset = corner - centre;
            if (offset.LengthSquared() < 1e-12f) continue;
            var along = Wrap(sign * (Degrees(offset) - start));
            if (along > 1e-3f && along < travel - 1e-3f) passed[passedCount++] = along;
        }

        passed[..passedCount].Sort();
        for (var i = 0; i < passedCount; i++) points[count++] = EdgePoint(centre, start + sign * passed[i]);
        points[count++] = EdgePoint(centre, start + sign * travel);
        return count;
    }

    private static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    // Into [0, 360).
    private static float Wrap(float degrees)
    {
        var w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }

    // Where a ray from the centre at an angle leaves the unit square.
    private static Vector2 EdgePoint(Vector2 centre, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1f - centre.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, -centre.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1f - centre.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, -centre.Y / d.Y);
        var p = centre + d * t;
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v - 1f) < 1e-5f ? 1f : MathF.Abs(v - 0.5f) < 1e-5f ? 0.5f : v;
}
