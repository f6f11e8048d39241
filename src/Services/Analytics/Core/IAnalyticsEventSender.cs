namespace Velgor.Analytics;

/// <summary>What a game-side facade needs of the hub: queue one event.</summary>
public interface IAnalyticsEventSender
{
    void SendEvent(string key, float value, IReadOnlyDictionary<string, object?>? parameters, IReadOnlyList<string>? providers);
}
