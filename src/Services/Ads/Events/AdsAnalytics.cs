using Velgor.Analytics;
using Velgor.ServicesManagerNS;

namespace Velgor.Services.ExternalServices.Ads;

/// <summary>Where the ads and consent libraries send their analytics.</summary>
public interface IAdsAnalyticsSink
{
    void SendEvent(string key, float value, IReadOnlyDictionary<string, object?> parameters);
    void SetUserProperty(string key, object? value);
}

/// <summary>
/// The ads and consent libraries' road to the analytics hub (fetched from the locator, asked
/// again while it is missing). Tests put a recorder here.
/// </summary>
public static class AdsAnalytics
{
    private static AnalyticsCenter? _hub;

    public static IAdsAnalyticsSink? Sink { get; set; }

    public static void SendEvent(string key, float value, Dictionary<string, object?> parameters)
    {
        if (Sink is { } sink) sink.SendEvent(key, value, parameters);
        else Hub?.SendEvent(key, value, parameters, null);
    }

    public static void SetUserProperty(string key, object? value)
    {
        if (Sink is { } sink) sink.SetUserProperty(key, value);
        else Hub?.SetUserProperty(key, value, null);
    }

    public static void Reset() => _hub = null;

    private static AnalyticsCenter? Hub => _hub ??= ServicesManager.Instance?.GetService<AnalyticsCenter>(false);
}
