using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Rides on a fast-forward gain's message and tells when the message is gone, answered or not: a message
/// closed along with every popup, or by another popup, gives no answer, yet its gain is owed.
/// </summary>
public sealed class FastForwardMessageWatch : Behaviour
{
    public Action? Gone;

    protected override void OnDestroy()
    {
        var gone = Gone;
        Gone = null;
        gone?.Invoke();
    }
}
