namespace Korvessa.Engine;

/// <summary>Glyph measures of the font the host draws with; headless runs use an estimate.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at a font size, in canvas units.</summary>
    float Advance(int codepoint, float size, bool bold);

    /// <summary>Distance between baselines of two lines at a font size.</summary>
    float LineHeight(float size);
}
