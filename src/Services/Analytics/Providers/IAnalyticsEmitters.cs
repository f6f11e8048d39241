namespace Velgor.Analytics;

/// <summary>Marks a provider that accepts events.</summary>
public interface IAnalyticsEventEmitter;

/// <summary>Marks a provider that accepts user properties.</summary>
public interface IAnalyticsPropertyEmitter;

/// <summary>Marks a provider that accepts transactions.</summary>
public interface IAnalyticsTransactionEmitter;
