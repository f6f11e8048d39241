/*
 * Provides analytics providers that record what reaches them, plus a settings template that
 * carries only a name. A provider's Init unlocks the inherited queue, after which BridgeProcessor
 * receives items, notes them in Received and returns them to their pool. The emitter interfaces on
 * each class declare which kinds of item it takes, and CanRunOnPlatform whether it may run here.
 * RecordingProvider can also be told to throw, to test how failures are handled.
 */
using Velgor.Analytics;

namespace Korvessa.Services.Tests;

/// <summary>What a provider received, copied at the moment it arrived.</summary>
public sealed record ReceivedItem(
    AnalyticsItemType Type,
    string? Key,
    float Value,
    object? PropertyValue,
    DateTimeOffset Date,
    Dictionary<string, object?>? Parameters);

/// <summary>A provider that accepts every kind of item and records what reaches its bridge.</summary>
public class RecordingProvider(string name) : AnalyticsProvider, IAnalyticsEventEmitter, IAnalyticsPropertyEmitter, IAnalyticsTransactionEmitter
{
    public List<ReceivedItem> Received { get; } = [];
    public List<bool> ConsentsGiven { get; } = [];
    public AnalyticsConfigTemplate? InitConfig { get; private set; }
    public bool Started { get; private set; }
    /// <summary>
    /// Asked once per item; null means no item is rejected. When it returns true the item is
    /// neither recorded nor returned to its pool.
    /// </summary>
    public Func<AnalyticsObject, bool>? ThrowOn { get; set; }
    public bool ThrowOnInit { get; set; }

    public override bool IsReady => true;
    public override string Name => name;
    public override bool CanRunOnPlatform => true;

    public override void Init(AnalyticsConfigTemplate? config)
    {
        // Throws before anything else, so a failed start leaves Started false, InitConfig unset
        // and the queue without its unlock.
        if (ThrowOnInit) throw new InvalidOperationException($"{name} cannot start");
        InitConfig = config;
        Started = true;
        // Comes last, so InitConfig and Started are already set when held items are released.
        _queueManager.UnlockQueue();
    }

    public override void SetUserConsent(bool consent) => ConsentsGiven.Add(consent);

    public override void BridgeProcessor(AnalyticsObject item)
    {
        if (ThrowOn?.Invoke(item) == true) throw new InvalidOperationException($"{name} rejects {item.Key}");
        // The fields and the parameter dictionary are copied because the item goes back to its
        // pool below and may be refilled. PropertyValue is copied by reference only.
        Received.Add(new ReceivedItem(item.Type, item.Key, item.EventValue, item.PropertyValue, item.Date,
            item.Parameters is null ? null : new Dictionary<string, object?>(item.Parameters)));
        item.ReturnToPool();
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so a stored result also shows events that arrive later.
    /// </summary>
    public IEnumerable<ReceivedItem> Events => Received.Where(r => r.Type == AnalyticsItemType.EVENT);
}

/// <summary>Accepts transactions only, like the attribution bridge.</summary>
public sealed class TransactionsOnlyProvider(string name) : AnalyticsProvider, IAnalyticsTransactionEmitter
{
    public List<AnalyticsItemType> Received { get; } = [];

    public override bool IsReady => true;
    public override string Name => name;
    public override bool CanRunOnPlatform => true;

    public override void Init(AnalyticsConfigTemplate? config) => _queueManager.UnlockQueue();

    public override void BridgeProcessor(AnalyticsObject item)
    {
        Received.Add(item.Type);
        item.ReturnToPool();
    }
}

/// <summary>A provider that never runs on this platform.</summary>
public sealed class OtherPlatformProvider(string name) : RecordingProvider(name)
{
    /// <summary>
    /// Recording is inherited, so an item that reaches this provider anyway shows up in Received.
    /// </summary>
    public override bool CanRunOnPlatform => false;
}

/// <summary>Settings of a test provider, matched by name.</summary>
public sealed class NamedTemplate : AnalyticsConfigTemplate
{
    public NamedTemplate()
    {
    }

    public NamedTemplate(string? templateName) => name = templateName;
}
