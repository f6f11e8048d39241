using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// One drawn character or inline sprite of a laid-out label. <see cref="Position"/> is the top-left
/// of its cell in the label's local space (y up), <see cref="Advance"/> its width.
/// </summary>
public readonly record struct TextGlyph(
    int Codepoint,
    Vector2 Position,
    float Size,
    float Advance,
    Color Color,
    bool Bold,
    Sprite? Sprite = null);
