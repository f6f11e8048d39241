namespace Korvessa.Engine;

/// <summary>The font metrics labels lay out with; the host installs the real font's.</summary>
public static class FontMetrics
{
    private static IFontMetrics _current = new EstimatedFontMetrics();

    public static IFontMetrics Current
    {
        get => _current;
        set
        {
            _current = value ?? new EstimatedFontMetrics();
            Version++;
        }
    }

    /// <summary>Bumped when the metrics change, so labels lay themselves out again.</summary>
    public static int Version { get; private set; }

    /// <summary>Back to the estimate (tests).</summary>
    public static void Reset() => Current = new EstimatedFontMetrics();
}

/// <summary>Half an em per character, a little more in bold; lines 1.2 em apart.</summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public float Advance(int codepoint, float size, bool bold) => size * (bold ? 0.55f : 0.5f);

    public float LineHeight(float size) => size * 1.2f;
}
