/*
 * Holds the version text sent as velalytics_version with events and user-property snapshots.
 */
namespace Velgor.Services.Analytics;

public static class VelalyticsProviderVersion
{
    public const string Version = "4.0.8";
}
