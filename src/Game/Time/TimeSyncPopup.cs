using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Covers the game while no trusted time is known: at start until the first synchronisation, and
/// after each resume until the time is fetched again. It hides when every attempt failed, so the game
/// stays playable without trusted time. A successful sync after a resume starts the resume flow.
/// </summary>
public sealed class TimeSyncPopup : Behaviour
{
    public const string LoadingText = "Loading";
    public const string WelcomeBackText = "Welcome Back";
    public const float WelcomeBackAfterSeconds = 60f;

    /// <summary>The full-screen object that takes every press while shown; built shown.</summary>
    public SceneObject? SyncBlocker;

    public Text? _syncBlockerText;

    /// <summary>Dots that pulse in turn while the blocker waits, so a slow answer does not look like a hang.</summary>
    public Image[] _dots = [];

    private InternetTime? _time;

    protected override void OnEnable() => RefreshText();

    protected override void Start()
    {
        _time = InternetTime.Instance;
        if (_time is null)
        {
            // Nothing will ever sync: the game goes on without trusted time.
            HideOnceInitialized();
            return;
        }

        _time.OnTimeSync += OnTimeSync;
        _time.OnTimeSyncFailed += OnTimeSyncFailed;
        _time.OnTimeOutOfSync += WaitForTime;
        // The time may have given up before this started (no network): the game goes on without it.
        if (_time.LastSyncFailed) OnTimeSyncFailed();
        else WaitForTime();
    }

    protected override void OnDestroy()
    {
        if (_time is null) return;
        _time.OnTimeSync -= OnTimeSync;
        _time.OnTimeSyncFailed -= OnTimeSyncFailed;
        _time.OnTimeOutOfSync -= WaitForTime;
    }

    protected override void Update()
    {
        if (!BlockerShown) return;
        for (var i = 0; i < _dots.Length; i++)
        {
            var phase = Time.unscaledTime * 3f - i * 0.7f;
            var colour = _dots[i].color;
            colour.a = 0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(phase));
            _dots[i].color = colour;
        }
    }

    public bool BlockerShown => SyncBlocker is { activeSelf: true };

    // Paused during an ad the state is uncertain: the ad's return is not an absence, so nothing covers it.
    private void WaitForTime() => ShowBlocker(_time is { CurrentState: SyncState.OutOfSync });

    private void OnTimeSyncFailed()
    {
        Log.Info("[TIME_SYNC_FAILED]");
        HideOnceInitialized();
    }

    private void OnTimeSync(float elapsed, bool firstSync, SyncState previousState)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[TIME_SYNC] from {0}, elapsed {1}", previousState, elapsed));
        if (BlockerShown)
        {
            if (firstSync) TrackingEvents.FirstTimeSync(Time.time);
            WhenInitialized(() =>
            {
                ShowBlocker(false);
                if (firstSync) TrackingEvents.InitComplete(Time.time);
            });
        }

        if (previousState != SyncState.Incertain && _time is { CurrentState: SyncState.InSync }) GameController.Instance?.BackToGame();
    }

    private void HideOnceInitialized() => WhenInitialized(() => ShowBlocker(false));

    private static void WhenInitialized(Action action)
    {
        if (GameController.Instance is { } controller) controller.WaitForInitializationAndDo(action);
        else action();
    }

    private void ShowBlocker(bool show)
    {
        if (SyncBlocker is null) return;
        if (show) RefreshText();
        SyncBlocker.SetActive(show);
    }

    private void RefreshText()
    {
        if (_syncBlockerText is not null) _syncBlockerText.text = Time.time > WelcomeBackAfterSeconds ? WelcomeBackText : LoadingText;
    }
}
