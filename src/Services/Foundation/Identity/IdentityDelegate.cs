/*
 * Declares the handler signatures for IdentityManager's static user id and device id events.
 */
namespace Velgor.Identifier;

public static class IdentityDelegate
{
    public delegate void OnUserIdRetrieved(string userId);

    public delegate void OnDeviceIdRetrieved(string deviceId);
}
