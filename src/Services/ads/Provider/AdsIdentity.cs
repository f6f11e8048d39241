namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// Where the mediation bridge finds the player's user id, device id and the application
/// version for the SDK's user id. The program points these at the identity services.
/// </summary>
public static class AdsIdentity
{
    public static Func<string?> UserId { get; set; } = () => "";
    public static Func<string?> DeviceId { get; set; } = () => "";
    public static Func<string?> ApplicationVersion { get; set; } = () => "";
}
