/*
 * Holds two separate version constants for the GameAnalytics bridge, each changed independently.
 */
namespace Velgor.Analytics;

public static class AnalyticsBridgeGameanalyticsVersion
{
    public const string Version = "1.0.6";
}

public static class Gameanalytics_bridgeVersion
{
    public const string Version = "1.0.2";
}
