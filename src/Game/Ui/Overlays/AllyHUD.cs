using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the feedback work fills it in.
public sealed class AllyHUD : Behaviour
{
}
