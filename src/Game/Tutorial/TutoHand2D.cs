using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The hint hand drawn over the screen: a tap on a point or a UI element, or a drag loop between two world points.</summary>
public sealed class TutoHand2D : Behaviour
{
    public enum Intent
    {
        None = 0,
        Tap = 1,
        Hold = 2,
    }

    public const string TweenId = "TutoHandTweens";

    private Intent _intent;

    public Intent HandIntent => _intent;

    /// <summary>Drag loop between two world points; a drag always belongs to the tutorial.</summary>
    public void ActivateHand(Vector3 startPos, Vector3 endPos)
    {
    }

    /// <summary>Tap at a world point (projected every frame) or at a screen point.</summary>
    public void ActivateHand(Vector3 startPos, bool worldPos)
    {
    }

    /// <summary>Tap that follows a UI transform.</summary>
    public void ActivateHand(Transform target)
    {
    }

    public void SetWorldOnly()
    {
    }

    public void DeactivateHand()
    {
        _intent = Intent.None;
    }

    public void Reset()
    {
    }
}
