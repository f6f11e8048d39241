using Velgor.Logging;
using Velgor.Pooling;
using Velgor.QueueManager;

namespace Velgor.Analytics;

/// <summary>
/// One destination of analytics items. Each provider has its own queue, locked until its
/// <see cref="Init"/> says it can deliver; the hub queues a copy of each item on it.
/// </summary>
public abstract class AnalyticsProvider : ILogEmitter
{
    protected AnalyticsConfigTemplate? configuration;
    protected readonly TriggeredQueueManager<AnalyticsObject> _queueManager;

    protected AnalyticsProvider()
    {
        _queueManager = new TriggeredQueueManager<AnalyticsObject>(HandleQueued, startLocked: true);
        CanSendEvent = this is IAnalyticsEventEmitter;
        CanSendProperty = this is IAnalyticsPropertyEmitter;
        CanSendTransaction = this is IAnalyticsTransactionEmitter;
    }

    /// <summary>The hub's parameter dictionary pool, shared by every provider.</summary>
    public static DictPool<string, object?> DictPool => AnalyticsCenter.ParamDictPool;

    public AnalyticsConfigTemplate? Configuration => configuration;
    public bool CanSendEvent { get; }
    public bool CanSendProperty { get; }
    public bool CanSendTransaction { get; }

    /// <summary>Items waiting in this provider's queue.</summary>
    public int PendingCount => _queueManager.Count;

    public virtual string LogEmitterId => Name + "Provider";
    public abstract bool IsReady { get; }
    public abstract string Name { get; }
    public abstract bool CanRunOnPlatform { get; }

    /// <summary>Handles one item of the provider's own queue and returns it to the pool.</summary>
    public abstract void BridgeProcessor(AnalyticsObject item);

    /// <summary>Starts the provider with its settings (null when none match its name).</summary>
    public abstract void Init(AnalyticsConfigTemplate? config);

    public virtual void SetUserConsent(bool consent)
    {
    }

    public virtual void WarningAboutNullConfig()
    {
    }

    public void SendAnalyticsMessage(AnalyticsObject item) => _queueManager.AddToQueue(item.Clone());

    protected void LogError(string message) => AnalyticsLog.Error(LogEmitterId, message);

    private void HandleQueued(AnalyticsObject item)
    {
        // Consent may have been withdrawn while the item waited here.
        if (!AnalyticsConsent.Allows())
        {
            item.ReturnToPool();
            return;
        }

        BridgeProcessor(item);
    }
}
