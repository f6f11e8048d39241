using System.Collections;
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.ServicesManagerNS;

namespace Korvessa.Game;

/// <summary>
/// The game's one road to the analytics hub. Each event goes out twice: to "GameAnalytics" with the
/// values of the parameters named in the event name folded into the name, and to
/// "GoogleVelalytics" with every parameter plus the player's panel and session index.
/// </summary>
public partial class TrackingManager : Behaviour
{
    public const float RetryInterval = 0.25f;

    public static readonly IReadOnlyList<string> GAProvider = ["GameAnalytics"];
    public static readonly IReadOnlyList<string> VelalyticProvider = ["GoogleVelalytics"];

    private static TrackingManager? _instance;
    private IAnalyticsEventSender? _analyticsCenter;
    private bool _initialized;
    private bool _warnedNoHub;

    /// <summary>The live facade; made on a kept object the first time the game asks for it.</summary>
    public static TrackingManager Instance
    {
        get
        {
            if (Exists(_instance)) return _instance!;
            var found = FindObjectOfType<TrackingManager>();
            if (found is not null) return found;
            var holder = new SceneObject(nameof(TrackingManager));
            DontDestroyOnLoad(holder);
            return holder.AddComponent<TrackingManager>();
        }
    }

    /// <summary>The saved panel and session index; the game controller points this at its saved state.</summary>
    public static Func<TrackingSaveContext>? SaveContext { get; set; }

    public bool Initialized => _initialized;

    /// <summary>The hub events go to: taken from the locator once it is initialised, unless handed in.</summary>
    public IAnalyticsEventSender? Hub
    {
        get => _analyticsCenter;
        set
        {
            _analyticsCenter = value;
            _initialized = true;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        StartRoutine(WaitForServices());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Sends one game event; before the services are up it waits, nothing is dropped.</summary>
    public void LogAppEvent(string eventName, float? value = null, Dictionary<string, object?>? parameters = null)
    {
        if (!_initialized)
        {
            StartRoutine(SendWhenReady(eventName, value, parameters));
            return;
        }

        if (_analyticsCenter is null)
        {
            if (!_warnedNoHub) Log.Warning("No analytics hub: game events are dropped.");
            _warnedNoHub = true;
            return;
        }

        var baseName = ParseGAEventHierarchy(eventName, out var suffix, parameters);
        var sent = value ?? 1f;
        _analyticsCenter.SendEvent(baseName + suffix, sent, null, GAProvider);

        parameters ??= [];
        var context = SaveContext?.Invoke() ?? TrackingSaveContext.Default;
        parameters["Panel"] = context.Panel;
        parameters["SessionIndex"] = context.SessionIndex;
        _analyticsCenter.SendEvent(baseName, sent, parameters, VelalyticProvider);
    }

    private IEnumerator WaitForServices()
    {
        while (ServicesManager.Instance is not { IsInitialized: true }) yield return WaitForEndOfFrame.Instance;
        if (_initialized) yield break;
        _analyticsCenter = ServicesManager.Instance.GetService<AnalyticsCenter>();
        _initialized = true;
    }

    private IEnumerator SendWhenReady(string eventName, float? value, Dictionary<string, object?>? parameters)
    {
        while (!_initialized) yield return new WaitForSeconds(RetryInterval);
        LogAppEvent(eventName, value, parameters);
    }
}
