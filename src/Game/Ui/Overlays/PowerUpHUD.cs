using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the feedback work fills it in.
public sealed class PowerUpHUD : Behaviour
{
    public void Init(Slottable slottable, string level)
    {
    }

    public void PlaceBigLevel()
    {
    }
}
