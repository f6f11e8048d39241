using System.Numerics;

namespace Korvessa.Desktop;

/// <summary>
/// A filled image's fan (see <see cref="Korvessa.Engine.ImageFill"/>) as the quads the UI pass sends:
/// one per triangle, its last corner twice, because rlgl resets the bound texture whenever the
/// primitive mode changes. Every triangle turns counter-clockwise (y up) as a plain image quad does,
/// whichever way the fan sweeps, so back-face culling treats fills and quads alike.
/// </summary>
public static class FillQuads
{
    /// <summary>Corners <see cref="Build"/> writes for a fan of <paramref name="fanPoints"/> points.</summary>
    public static int CornerCount(int fanPoints) => fanPoints < 3 ? 0 : 4 * (fanPoints - 2);

    /// <summary>Writes four corners per triangle of the fan into <paramref name="corners"/>; returns how many.</summary>
    public static int Build(ReadOnlySpan<Vector2> fan, Span<Vector2> corners)
    {
        var count = CornerCount(fan.Length);
        var written = 0;
        for (var i = 1; i < fan.Length - 1; i++)
        {
            var (b, c) = Turn(fan[0], fan[i], fan[i + 1]) < 0f ? (fan[i + 1], fan[i]) : (fan[i], fan[i + 1]);
            corners[written++] = fan[0];
            corners[written++] = b;
            corners[written++] = c;
            corners[written++] = c;
        }

        return count;
    }

    // Positive when a, b, c run counter-clockwise with y up.
    private static float Turn(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
