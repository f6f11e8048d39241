using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Marks the wheel's pointer; it has no behaviour of its own.</summary>
public sealed class WheelClicker : Behaviour
{
}
