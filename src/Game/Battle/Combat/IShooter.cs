using System.Numerics;

namespace Korvessa.Game;

/// <summary>A unit whose bullets report their landing back to it (the hit feedback is the shooter's).</summary>
public interface IShooter
{
    void OnShotLanded(Slottable target, Vector3 end);
}
