using System.Numerics;
using Korvessa.Engine;
using Color = Korvessa.Engine.Color;

namespace Korvessa.Desktop;

/// <summary>One corner of a line's strip: a position in the engine's world and its colour.</summary>
public readonly record struct StripVertex(Vector3 Position, Color Colour);

/// <summary>
/// A polyline as a flat strip turned to face the eye: two corners per point, one either side, the
/// width and colour running from start to end by length along the line.
/// </summary>
public static class LineStrip
{
    /// <summary>Corners <see cref="Build"/> writes for a line of <paramref name="points"/> points.</summary>
    public static int VertexCount(int points, bool loop) => points < 2 ? 0 : 2 * (points + (loop ? 1 : 0));

    /// <summary>
    /// Writes the corners in pairs (left, right) along the line into <paramref name="output"/>, which must
    /// hold <see cref="VertexCount"/>; returns how many were written. <paramref name="viewDirection"/> is
    /// the eye's forward for an orthographic view, else null (each point is seen from <paramref name="eye"/>).
    /// </summary>
    public static int Build(ReadOnlySpan<Vector3> points, bool loop, Vector3 eye, Vector3? viewDirection,
        float startWidth, float endWidth, Color startColour, Color endColour, Span<StripVertex> output)
    {
        var count = VertexCount(points.Length, loop);
        if (count == 0) return 0;
        var n = points.Length;
        var total = 0f;
        for (var i = 1; i < n; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (loop) total += Vector3.Distance(points[n - 1], points[0]);

        var along = 0f;
        var lastSide = Vector3.UnitX;
        var corners = loop ? n + 1 : n;
        for (var i = 0; i < corners; i++)
        {
            var index = i % n;
            var p = points[index];
            if (i > 0) along += Vector3.Distance(points[i - 1], p);
            var t = total > 0f ? along / total : (float)i / (corners - 1);

            var previous = index > 0 ? points[index - 1] : loop ? points[n - 1] : p;
            var next = index < n - 1 ? points[index + 1] : loop ? points[0] : p;
            var side = Vector3.Cross(next - previous, viewDirection ?? p - eye);
            if (side.LengthSquared() > 1e-12f) lastSide = Vector3.Normalize(side);

            var half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            var colour = Color.LerpUnclamped(startColour, endColour, t);
            output[2 * i] = new StripVertex(p + lastSide * half, colour);
            output[2 * i + 1] = new StripVertex(p - lastSide * half, colour);
        }

        return count;
    }
}
