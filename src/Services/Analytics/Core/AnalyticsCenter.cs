using Velgor.Date.Utilities;
using Velgor.Identifier;
using Velgor.IsVelgorer;
using Velgor.Logging;
using Velgor.Pooling;
using Velgor.QueueManager;
using Velgor.ServicesManagerNS;
using Velgor.Session.Utilities;

namespace Velgor.Analytics;

/// <summary>
/// The analytics hub: every event, user property and purchase passes through here. Items are
/// held until <see cref="Init"/> ends, normalised, and a copy goes to each provider named with it.
/// </summary>
public partial class AnalyticsCenter : IService, ILogEmitter, IAnalyticsEventSender
{
    public const string EmitterId = "AnalyticsCenter";
    public const string IsVelgorerProperty = "is Velgorer";
    public const string GainFocusEvent = "gain_focus";
    public const string LoseFocusEvent = "lose_focus";
    public const string CustomPurchaseEvent = "custom purchase";

    public static readonly DictPool<string, object?> ParamDictPool = new(64, 32);

    // Game context carried into every event; set by the standard event helpers.
    public static string? lastModeNameStarted;
    public static string? lastOpenedMenuName;
    public static int lastLevelStarted = -1;

    private readonly IReadOnlyList<Func<AnalyticsProvider>> _providerFactories;
    private readonly TriggeredQueueManager<AnalyticsObject> _queueManager;
    private Dictionary<string, AnalyticsProvider>? _providers;
    private SessionUtilities? _sessionUtilities;
    private IdentityManager? _identityManager;
    private bool _consentGiven;
    private readonly Queue<AnalyticsObject> _heldForConsent = new();

    public AnalyticsCenter() : this(AnalyticsProviderRegistry.Providers)
    {
    }

    /// <summary>A hub over the given provider classes instead of the registered ones.</summary>
    public AnalyticsCenter(IReadOnlyList<Func<AnalyticsProvider>> providerFactories)
    {
        _providerFactories = providerFactories;
        _queueManager = new TriggeredQueueManager<AnalyticsObject>(Dispatch, startLocked: true);
    }

    /// <summary>The template names of the provider settings asset, in its order.</summary>
    public static IReadOnlyList<string> AllProviders => AnalyticsProviderConfig.Instance.ProviderNames;

    public static IReadOnlyList<string> GetAllProviders() => AllProviders;

    public string LogEmitterId => EmitterId;

    /// <summary>The started providers by name; null before Init and after a reset.</summary>
    public IReadOnlyDictionary<string, AnalyticsProvider>? Providers => _providers;

    /// <summary>Items waiting in the hub's own queue.</summary>
    public int PendingCount => _queueManager.Count;

    /// <summary>The session tracker; fetched from the locator on first use unless given.</summary>
    public SessionUtilities? Sessions
    {
        get => _sessionUtilities ??= ServicesManager.Instance?.GetService<SessionUtilities>(false);
        set => _sessionUtilities = value;
    }

    /// <summary>The identity service; fetched without the status check on first use unless given.</summary>
    public IdentityManager? Identity
    {
        get => _identityManager ??= ServicesManager.Instance?.GetService<IdentityManager>(true);
        set => _identityManager = value;
    }

    /// <summary>The date of events: the time service's UTC now unless a clock is given.</summary>
    public TimeProvider? Clock { get; set; }

    public ServiceStatus Init()
    {
        var providers = new Dictionary<string, AnalyticsProvider>(_providerFactories.Count);
        foreach (var factory in _providerFactories)
        {
            var provider = factory();
            providers.Add(provider.Name, provider);
        }

        var consent = _consentGiven = AnalyticsConsent.Allows();
        var started = new Dictionary<string, AnalyticsProvider>(providers.Count);
        foreach (var (name, provider) in providers)
        {
            try
            {
                provider.SetUserConsent(consent);
                provider.Init(AnalyticsProviderConfig.Instance.FindFor(name));
                started.Add(name, provider);
            }
            catch (Exception e)
            {
                // One broken destination must not take analytics down for the others.
                AnalyticsLog.Exception(EmitterId, $"Provider {name} failed to start and is skipped", e);
            }
        }

        _providers = started;
        SessionUtilities.OnFocusChanged += OnFocusChanged;
        SessionUtilities.OnNewSessionStart += OnNewSessionStart;
        AnalyticsConsent.AnswerChanged += WakeUp;
        ServicesManagerEvents.OnServicesInitialized += WakeUp;

        SetUserProperty(IsVelgorerProperty, VelgorerChecker.IsVelgorer(string.Empty));
        SetUserProperty(EventParametersKeys.DEVICE_ID, Identity?.DeviceIdentifier);

        _queueManager.UnlockQueue();
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
        _queueManager.ReLockQueue();
        _providers = null;
        lastModeNameStarted = null;
        lastOpenedMenuName = null;
        lastLevelStarted = -1;
        SessionUtilities.OnFocusChanged -= OnFocusChanged;
        SessionUtilities.OnNewSessionStart -= OnNewSessionStart;
        AnalyticsConsent.AnswerChanged -= WakeUp;
        ServicesManagerEvents.OnServicesInitialized -= WakeUp;
    }

    public void SendEvent(string key, float value, IReadOnlyDictionary<string, object?>? parameters = null,
        IReadOnlyList<string>? providers = null)
    {
        _queueManager.AddToQueue(AnalyticsObject.GetOneAsEvent(key, value, providers ?? AllProviders, parameters, UtcNow()));
    }

    public void SetUserProperty(string key, object? value, IReadOnlyList<string>? providers = null)
    {
        _queueManager.AddToQueue(AnalyticsObject.GetOneAsUserProperty(key, value, providers ?? AllProviders));
    }

    public void SendTransaction(IReadOnlyDictionary<string, object?> parameters, IReadOnlyList<string>? providers = null)
    {
        if (EventParametersKeys.IsCompleteTransaction(parameters))
        {
            var date = (Clock ?? TimeProvider.System).GetUtcNow();
            _queueManager.AddToQueue(AnalyticsObject.GetOneAsTransaction(parameters, providers ?? AllProviders, date));
            return;
        }

        SendEvent(CustomPurchaseEvent, 1, parameters, AllProviders);
    }

    private DateTimeOffset UtcNow() =>
        Clock is { } clock ? clock.GetUtcNow() : new DateTimeOffset(DateTime.SpecifyKind(DateUtilities.GetTodayUtc(), DateTimeKind.Utc));

    private void OnFocusChanged(bool focusIsOn) => SendEvent(focusIsOn ? GainFocusEvent : LoseFocusEvent, 1);

    private void OnNewSessionStart() => SendEvent(EventParametersKeys.SESSION_START, 1);

    /// <summary>An empty item through the queue: the held items are looked at again, in order.</summary>
    private void WakeUp()
    {
        if (_heldForConsent.Count > 0) _queueManager.AddToQueue(AnalyticsObject.POOL.GetOne());
    }

    private void Dispatch(AnalyticsObject item)
    {
        // Privacy: until the player's answer can be asked, items wait here instead of leaving.
        if (!AnalyticsConsent.IsAnswerKnown)
        {
            if (item.Type == AnalyticsItemType.UNDEFINED) item.ReturnToPool();
            else _heldForConsent.Enqueue(item);
            return;
        }

        while (_heldForConsent.TryDequeue(out var held))
        {
            var key = held.Key;
            try
            {
                DispatchKnown(held);
            }
            catch (Exception e)
            {
                AnalyticsLog.Exception(EmitterId, $"Item {key} was not delivered", e);
            }
        }

        DispatchKnown(item);
    }

    private void DispatchKnown(AnalyticsObject item)
    {
        try
        {
            // Privacy: with analytics consent denied nothing goes further than this.
            var consent = AnalyticsConsent.Allows();
            if (consent != _consentGiven) PassConsentToProviders(consent);
            if (!consent) return;

            switch (item.Type)
            {
                case AnalyticsItemType.EVENT:
                    NormalizeEvent(item);
                    FanOut(item, static p => p.CanSendEvent);
                    break;
                case AnalyticsItemType.USER_PROPERTY:
                    FanOut(item, static p => p.CanSendProperty);
                    break;
                case AnalyticsItemType.TRANSACTION:
                    AddingMandatoryInfosToParams(item);
                    FanOut(item, static p => p.CanSendTransaction);
                    break;
            }
        }
        finally
        {
            item.ReturnToPool();
        }
    }

    /// <summary>The providers' own switches follow the player's answer when it changes.</summary>
    private void PassConsentToProviders(bool consent)
    {
        _consentGiven = consent;
        if (_providers is null) return;
        foreach (var (name, provider) in _providers)
        {
            try
            {
                provider.SetUserConsent(consent);
            }
            catch (Exception e)
            {
                AnalyticsLog.Exception(EmitterId, $"Provider {name} failed to take the consent", e);
            }
        }
    }

    private void FanOut(AnalyticsObject item, Func<AnalyticsProvider, bool> accepts)
    {
        if (_providers is null || item.Providers is not { } names) return;
        // By index: a foreach over the interface would box an enumerator for every item.
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (!_providers.TryGetValue(name, out var provider)) continue;
            try
            {
                if (provider.CanRunOnPlatform && accepts(provider)) provider.SendAnalyticsMessage(item);
            }
            catch (Exception e)
            {
                AnalyticsLog.Exception(EmitterId, $"Provider {name} failed to take {item.Key}", e);
            }
        }
    }
}
