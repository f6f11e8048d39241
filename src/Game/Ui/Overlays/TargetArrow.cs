using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// Shared surface; the feedback work fills it in.
public sealed class TargetArrow : Behaviour
{
    public void Show(Transform from, Vector3 to)
    {
    }

    public void Hide()
    {
    }
}
