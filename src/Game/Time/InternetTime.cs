using System.Collections;
using System.Globalization;
using Korvessa.Engine;
using Velgor.Utils;

namespace Korvessa.Game;

/// <summary>
/// The trusted current time: the device clock corrected by the date a public web site gives. Trust
/// is dropped at every pause and fetched again at the resume. Times and the offset are universal
/// time, so a change of the device's time zone or daylight saving never changes a measured absence.
/// </summary>
public sealed class InternetTime : Behaviour
{
    public const int AttemptsPerSync = 4;
    public const string DateHeader = "date";

    public delegate void TimeSyncDelegate(float elapsed, bool firstSync, SyncState previousState);

    public delegate void TimeOutOfSyncDelegate();

    private static InternetTime? _instance;

    /// <summary>Trust the device clock and ask no site (the settings' or the start options' choice).</summary>
    public bool UseMachineTime;

    private SyncState _synchState = SyncState.OutOfSync;
    private long _ticksOffset;
    private DateTime? _pauseSyncTime;
    private bool _firstSync = true;
    private bool _refreshing;
    private InternetTimeSettings? _settings;
    // The one synchronisation under way, and its request; a second refresh joins it.
    private Routine? _sync;
    private WebRequest? _request;

    public event TimeSyncDelegate? OnTimeSync;

    public event TimeOutOfSyncDelegate? OnTimeSyncFailed;

    public event TimeOutOfSyncDelegate? OnTimeOutOfSync;

    public static InternetTime? Instance => Exists(_instance) ? _instance : null;

    /// <summary>
    /// The settings every new component starts with in place of the resources' (kept across engine resets).
    /// The program leaves it unset; a host that must never reach the network sets its own.
    /// </summary>
    public static InternetTimeSettings? DefaultSettings { get; set; }

    /// <summary>
    /// Loaded from resources on first use (the machine's clock when the environment asks for it); tests set
    /// their own before the first frame.
    /// </summary>
    public InternetTimeSettings Settings
    {
        get => _settings ??= DefaultSettings ?? FromResources();
        set => _settings = value;
    }

    public bool Synched => _synchState == SyncState.InSync;

    public bool SynchedOrIncertain => _synchState != SyncState.OutOfSync;

    public SyncState CurrentState => _synchState;

    public bool Refreshing => _refreshing;

    /// <summary>Whether the last refresh ended with every attempt failed (or no network); until the next one starts.</summary>
    public bool LastSyncFailed { get; private set; }

    /// <summary>Whether a synchronisation is under way (not merely a pause).</summary>
    public bool Synchronising => _sync is { IsRunning: true };

    private bool MachineTime => UseMachineTime || Settings.UseMachineTime;

    private static DateTime DeviceNow => DeviceClock.UtcNow.UtcDateTime;

    protected override void Awake() => _instance = this;

    protected override void Start() => RefreshTime();

    protected override void OnDestroy()
    {
        StopSync();
        if (_instance == this) _instance = null;
    }

    /// <summary>The trusted time now, in universal time; none while out of sync.</summary>
    public DateTime? GetInternetTime()
    {
        if (MachineTime) return DeviceNow;
        if (_synchState != SyncState.InSync) return null;
        return new DateTime(DeviceNow.Ticks + _ticksOffset, DateTimeKind.Utc);
    }

    /// <summary>The trusted time now when in sync, else the trusted time of the last pause in sync (none when there was none).</summary>
    public DateTime? GetLastSyncTime() => _synchState == SyncState.InSync ? GetInternetTime() : _pauseSyncTime;

    public void RefreshTime()
    {
        if (_synchState == SyncState.InSync)
        {
            ReportElapsedTime(SyncState.InSync);
            return;
        }

        // Only one synchronisation at a time: the running one reports for both.
        if (Synchronising) return;
        LastSyncFailed = false;
        if (MachineTime || (Settings.ReputableSites.Count > 0 && Reachability.InternetReachability != NetworkReachability.NotReachable))
        {
            _refreshing = true;
            _sync = StartRoutine(MachineTime ? SyncToMachine() : SyncTime());
            return;
        }

        Fail();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_synchState == SyncState.InSync) _pauseSyncTime = GetInternetTime();
        // A sync started before the pause would report a time fetched before it: the resume starts afresh.
        StopSync();
        _refreshing = true;
        LastSyncFailed = false;
        _synchState = AdManager.IsInAd ? SyncState.Incertain : SyncState.OutOfSync;
        if (paused) return;
        OnTimeOutOfSync?.Invoke();
        RefreshTime();
    }

    // The device clock is the trusted time: in sync at once with no offset, reported on the next frame
    // as a site's answer would be, once every listener has started.
    private IEnumerator SyncToMachine()
    {
        var previous = _synchState;
        yield return null;
        _ticksOffset = 0;
        _synchState = SyncState.InSync;
        Finish(previous);
    }

    private static InternetTimeSettings FromResources()
    {
        InternetTimeSettings loaded;
        try
        {
            loaded = InternetTimeSettings.Load();
        }
        catch (DesignerDataException e)
        {
            // No site to ask: every refresh fails at once and the game goes on without trusted time.
            Log.Error(e.Message);
            loaded = new InternetTimeSettings();
        }

        if (!InternetTimeSettings.MachineTimeForced) return loaded;
        return new InternetTimeSettings { UseMachineTime = true, ReputableSites = loaded.ReputableSites, RequestTimeoutSeconds = loaded.RequestTimeoutSeconds };
    }

    private IEnumerator SyncTime()
    {
        var sites = Settings.ReputableSites;
        var start = SharedRandom.Range(0, sites.Count);
        var previous = _synchState;
        for (var attempt = 0; attempt < AttemptsPerSync; attempt++)
        {
            var site = sites[(start + attempt) % sites.Count];
            using (var request = WebRequest.Head(site))
            {
                _request = request;
                var timeout = Settings.RequestTimeoutSeconds;
                // The request's own limit is whole seconds; the finer one is kept here, on unscaled frame time.
                request.Timeout = Math.Max(1, (int)MathF.Ceiling(timeout));
                var deadline = Time.unscaledTimeAsDouble + timeout;
                request.SendWebRequest();
                while (!request.IsDone)
                {
                    if (Time.unscaledTimeAsDouble >= deadline) request.Abort();
                    yield return null;
                }

                _request = null;
                TryTakeTime(request, site, attempt);
            }

            if (_synchState == SyncState.InSync)
            {
                Finish(previous);
                yield break;
            }
        }

        _sync = null;
        Fail();
    }

    private void Fail()
    {
        _refreshing = false;
        _synchState = SyncState.OutOfSync;
        LastSyncFailed = true;
        OnTimeSyncFailed?.Invoke();
    }

    private void TryTakeTime(WebRequest request, string site, int attempt)
    {
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.InProgress)
        {
            ReportFailure(site, attempt, request.Result.ToString());
            return;
        }

        try
        {
            var header = request.GetResponseHeader(DateHeader) ?? throw new KeyNotFoundException("The answer has no date header.");
            var web = DateTimeOffset.Parse(header, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal).UtcDateTime;
            _ticksOffset = web.Ticks - DeviceNow.Ticks;
            _synchState = SyncState.InSync;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or ArgumentException)
        {
            ReportFailure(site, attempt, e.GetType().Name);
        }
    }

    private static void ReportFailure(string site, int attempt, string status) =>
        TrackingEvents.FetchTimeFailed(Reachability.InternetReachability.ToString(), site, attempt + 1, status);

    private void Finish(SyncState previous)
    {
        _sync = null;
        _refreshing = false;
        ReportElapsedTime(previous);
    }

    private void ReportElapsedTime(SyncState previousState)
    {
        var elapsed = -1f;
        if (_pauseSyncTime is { } paused && GetInternetTime() is { } now)
        {
            elapsed = (float)(now - paused).TotalSeconds;
            _pauseSyncTime = null;
        }

        var first = _firstSync;
        OnTimeSync?.Invoke(elapsed, first, previousState);
        _firstSync = false;
    }

    private void StopSync()
    {
        _request?.Abort();
        _request = null;
        if (_sync is { } sync) StopRoutine(sync);
        _sync = null;
    }
}
