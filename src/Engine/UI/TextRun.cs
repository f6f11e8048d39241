namespace Korvessa.Engine;

/// <summary>
/// A stretch of a label drawn in one style: characters <see cref="Start"/>..+<see cref="Length"/>
/// of the label's visible text, or one inline <see cref="Sprite"/> (then Length is 0).
/// </summary>
public readonly record struct TextRun(
    int Start,
    int Length,
    Color Color,
    float Size,
    bool Bold,
    float Monospace,
    Sprite? Sprite = null)
{
    public bool IsSprite => Sprite is not null;
}
