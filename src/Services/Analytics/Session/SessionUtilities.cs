using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;

namespace Velgor.Session.Utilities;

/// <summary>
/// Numbers the player's sessions and measures in-focus play time. Every start is a new session,
/// and so is every return after at least <see cref="NewSessionAwaySeconds"/> seconds away.
/// </summary>
public class SessionUtilities : IService
{
    public const string SESSION_NB_DATACACHE = "SessionNumberDataCache";
    public const string TOTAL_PLAYTIME_DATACACHE = "TotalPlaytimeDataCache";
    public const long NewSessionAwaySeconds = 600;

    private static SessionDelegate.OnFocusChanged? _onFocusChanged;
    private static SessionDelegate.OnNewSessionStart? _onNewSessionStart;

    private DataCacheLocal? _dataCacheService;
    private Velgor.MainThreadExecutor? _focusRegisteredOn;
    private int _sessionNumber;
    private double _totalPlayTime;
    private float _timeSpentOnFocus;
    private float _timeSpentOutOfFocus;
    private long _onLostFocusTsInSeconds = -1;
    private double _currentSessionPreviousTimeRecord;
    private double _timeOfPreviousVirtualSessions;
    private double _currentSessionTime;
    private string? _sessionId;
    private DateTime _sessionStartDate;
    private TimeProvider? _clock;
    private long _clockOrigin;

    static SessionUtilities()
    {
        // A test's engine reset drops the services; their handlers must not outlive them.
        EngineLoop.AddResetHandler(ClearHandlers);
    }

    public static event SessionDelegate.OnFocusChanged OnFocusChanged
    {
        add => Swap(ref _onFocusChanged, h => (SessionDelegate.OnFocusChanged?)Delegate.Combine(h, value));
        remove => Swap(ref _onFocusChanged, h => (SessionDelegate.OnFocusChanged?)Delegate.Remove(h, value));
    }

    public static event SessionDelegate.OnNewSessionStart OnNewSessionStart
    {
        add => Swap(ref _onNewSessionStart, h => (SessionDelegate.OnNewSessionStart?)Delegate.Combine(h, value));
        remove => Swap(ref _onNewSessionStart, h => (SessionDelegate.OnNewSessionStart?)Delegate.Remove(h, value));
    }

    public static void ClearHandlers()
    {
        Interlocked.Exchange(ref _onFocusChanged, null);
        Interlocked.Exchange(ref _onNewSessionStart, null);
    }

    public int SessionNumber => _sessionNumber;
    public string? SessionId => _sessionId;
    public DateTime SessionStartDate => _sessionStartDate;

    /// <summary>The data cache; taken from the locator by Init unless given.</summary>
    public DataCacheLocal? DataCache { get; set; }

    /// <summary>Where focus changes come from; taken from the locator by Init unless given.</summary>
    public Velgor.MainThreadExecutor? Executor { get; set; }

    /// <summary>
    /// The clocks: by default the engine's real time since start-up and the time service's UTC
    /// now; a given provider drives both (its elapsed time counts from when it is set).
    /// </summary>
    public TimeProvider? Clock
    {
        get => _clock;
        set
        {
            _clock = value;
            _clockOrigin = value?.GetTimestamp() ?? 0;
        }
    }

    public ServiceStatus Init()
    {
        var locator = ServicesManager.Instance;
        _dataCacheService = DataCache ?? locator?.GetService<DataCacheLocal>(false);
        SessionDataCacheConverter.RetrieveValuesFromVelalytics(_dataCacheService);

        var executor = Executor ?? locator?.GetService<Velgor.MainThreadExecutor>(false);
        if (executor is null) Log.Error("[SessionUtilities] No main-thread executor: focus changes will not be tracked.");
        else if (!ReferenceEquals(executor, _focusRegisteredOn))
        {
            // Registered once per executor: a reset and a new Init must not double the focus handling.
            executor.ExecuteOnEachApplicationFocus(OnAppFocusChanged);
            _focusRegisteredOn = executor;
        }

        if (_dataCacheService is null)
        {
            Log.Error("[SessionUtilities] No data cache: sessions cannot be numbered.");
            return ServiceStatus.FAILURE;
        }

        _sessionNumber = _dataCacheService.GetInt(SESSION_NB_DATACACHE, 0);
        _totalPlayTime = _dataCacheService.GetFloat(TOTAL_PLAYTIME_DATACACHE, 0f);
        UpdateSessionData(false);
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
        _sessionNumber = 0;
        _dataCacheService = null;
        _totalPlayTime = 0;
        _timeSpentOnFocus = 0;
        _sessionId = null;
        _sessionStartDate = DateTime.MinValue;
        _onLostFocusTsInSeconds = -1;
        _currentSessionPreviousTimeRecord = 0;
        _timeOfPreviousVirtualSessions = RunClock() - _timeSpentOutOfFocus;
        _timeSpentOutOfFocus = 0;
        _currentSessionTime = 0;
    }

    /// <summary>The session's in-focus seconds (truncated); banks the total in memory.</summary>
    public int GetSessionPlayTime() => (int)ReadPlayTime();

    public void UpdatePlayTime() => ReadPlayTime();

    /// <summary>The installation's in-focus seconds (truncated); banks and stores the total.</summary>
    public int GetTotalPlayTime()
    {
        ReadPlayTime();
        _dataCacheService?.SetFloat(TOTAL_PLAYTIME_DATACACHE, (float)_totalPlayTime);
        return (int)_totalPlayTime;
    }

    /// <summary>Restarts the current session's play time at 0; the total keeps what it has.</summary>
    public void ResetPlayTime()
    {
        // Bank first so that the total keeps the seconds played since the last reading.
        ReadPlayTime();
        _timeOfPreviousVirtualSessions = RunClock() - _timeSpentOutOfFocus;
        _currentSessionPreviousTimeRecord = 0;
        _currentSessionTime = 0;
    }

    public float GetForegroundTimeSinceAppStarted() => RunClock() - _timeSpentOutOfFocus;

    public float GetFullTimeSinceAppStarted() => RunClock();

    /// <summary>Run on every focus change, by the main-thread executor.</summary>
    public void OnAppFocusChanged(bool focusIsOn)
    {
        if (!focusIsOn)
        {
            _onLostFocusTsInSeconds = UtcUnixSeconds();
            _timeSpentOnFocus = RunClock() - _timeSpentOutOfFocus;
            GetTotalPlayTime();
        }
        else
        {
            _timeSpentOutOfFocus = RunClock() - _timeSpentOnFocus;
            if (_onLostFocusTsInSeconds != -1 && UtcUnixSeconds() - _onLostFocusTsInSeconds >= NewSessionAwaySeconds)
            {
                UpdateSessionData(true);
                _onLostFocusTsInSeconds = -1;
            }
        }

        _onFocusChanged?.Invoke(focusIsOn);
    }

    private void UpdateSessionData(bool forceRenew)
    {
        if (forceRenew)
        {
            _currentSessionPreviousTimeRecord = 0;
            _timeOfPreviousVirtualSessions = RunClock() - _timeSpentOutOfFocus;
        }

        _sessionNumber += 1;
        _sessionStartDate = UtcNow();
        _sessionId = Guid.NewGuid().ToString("N");
        _dataCacheService?.SetInt(SESSION_NB_DATACACHE, _sessionNumber);
        _onNewSessionStart?.Invoke();
    }

    private double ReadPlayTime()
    {
        double a = (RunClock() - _timeSpentOutOfFocus) - _timeOfPreviousVirtualSessions;
        _currentSessionTime = a;
        _totalPlayTime += a - _currentSessionPreviousTimeRecord;
        _currentSessionPreviousTimeRecord = a;
        return a;
    }

    private float RunClock() =>
        _clock is { } clock ? (float)clock.GetElapsedTime(_clockOrigin).TotalSeconds : Time.realtimeSinceStartup;

    private DateTime UtcNow() => _clock is { } clock ? clock.GetUtcNow().UtcDateTime : DateUtilities.GetTodayUtc();

    private long UtcUnixSeconds() => _clock is { } clock ? clock.GetUtcNow().ToUnixTimeSeconds() : DateUtilities.GetTimestampSecondsUtc();

    private static void Swap<T>(ref T? field, Func<T?, T?> change) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = field;
            updated = change(current);
        } while (!ReferenceEquals(Interlocked.CompareExchange(ref field, updated, current), current));
    }
}
