using Velgor.AppId;
using Velgor.Identifier;
using Velgor.ServicesManagerNS;

namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// Where the mediation bridge finds the player's user id, device id and the application
/// version for the SDK's user id: the identity and application-id services unless a test sets its own.
/// </summary>
public static class AdsIdentity
{
    public static Func<string?> UserId { get; set; } = () => Identity?.UserId;
    public static Func<string?> DeviceId { get; set; } = () => Identity?.DeviceIdentifier;
    public static Func<string?> ApplicationVersion { get; set; } = () =>
        ServicesManager.Instance?.GetService<ApplicationIdService>(false)?.Version;

    private static IdentityManager? Identity => ServicesManager.Instance?.GetService<IdentityManager>(false);
}
