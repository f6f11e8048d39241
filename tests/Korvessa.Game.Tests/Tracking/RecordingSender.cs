using Velgor.Analytics;

namespace Korvessa.Game.Tests;

public sealed record SentEvent(string Key, float Value, Dictionary<string, object?>? Parameters, IReadOnlyList<string>? Providers);

/// <summary>Stands in for the hub and keeps a copy of every call.</summary>
public sealed class RecordingSender : IAnalyticsEventSender
{
    public List<SentEvent> Sent { get; } = [];

    public void SendEvent(string key, float value, IReadOnlyDictionary<string, object?>? parameters, IReadOnlyList<string>? providers) =>
        Sent.Add(new SentEvent(key, value, parameters is null ? null : new Dictionary<string, object?>(parameters), providers));
}
