/*
 * Gives the handler signatures for the static events of SessionUtilities.
 */
namespace Velgor.Session.Utilities;

public static class SessionDelegate
{
    public delegate void OnFocusChanged(bool focusIsOn);

    public delegate void OnNewSessionStart();
}
