namespace Velgor.Analytics;

/// <summary>
/// The provider classes and provider settings classes of this program: one line each. The hub
/// creates one instance of every provider listed here at its start-up.
/// </summary>
public static class AnalyticsProviderRegistry
{
    public static readonly List<Func<AnalyticsProvider>> Providers =
    [
        () => new GameAnalyticsProvider(),
        () => new Velgor.Services.Analytics.VelalyticsClient(),
        () => new Velgor.AdjustBridge.AdjustProvider(),
    ];

    public static readonly List<Func<AnalyticsConfigTemplate>> ConfigTemplates =
    [
        () => new GameAnalyticsConfig(),
        () => new Velgor.Services.Analytics.GoogleVelalyticsConfig(),
        () => new Velgor.AdjustBridge.AdjustAnalyticsConfig(),
    ];
}
