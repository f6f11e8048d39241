using System.Numerics;

namespace Korvessa.Game;

/// <summary>One finger on a touch screen as the creative camera reads it: its id, where it is and whether it just landed.</summary>
public readonly record struct CreativeTouch(int FingerId, Vector2 Position, bool Began, bool Moved);
