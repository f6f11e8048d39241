using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// Desktop stand-in of the ad-mediation SDK: starts after a delay, loads each format with a
/// scripted outcome, "shows" full-screen ads and a banner that a view draws from its state,
/// raises callbacks on a chosen thread and records every call.
/// </summary>
public sealed partial class MediationSdk
{
    private static MediationSdk? _current;

    private readonly Lock _gate = new();
    private readonly List<SdkCall> _calls = [];
    private readonly List<ITimer> _timers = [];
    private readonly TimeProvider _time;

    public MediationSdk(MediationSdkSettings settings, TimeProvider? time = null)
    {
        Settings = settings;
        this._time = time ?? TimeProvider.System;
    }

    /// <summary>The SDK the bridge talks to; the program's shared one unless a test sets its own.</summary>
    public static MediationSdk Current
    {
        get => _current ??= new MediationSdk(MediationSdkSettings.LoadOrDefault());
        set => _current = value;
    }

    /// <summary>Forgets the shared SDK, so the next use makes a new one from the settings asset.</summary>
    public static void ResetCurrent() => _current = null;

    /// <summary>Live settings; console commands and tests change them between calls.</summary>
    public MediationSdkSettings Settings { get; }

    public TimeProvider Time => _time;

    public FullscreenCallbacks Interstitial { get; } = new();
    public RewardedCallbacks Rewarded { get; } = new();
    public BannerCallbacks Banner { get; } = new();

    /// <summary>The ad network's privacy settings that the mediation carries.</summary>
    public AdNetworkSettings Network { get; } = new();

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>Raised with false when a full-screen ad covers the game and true when it leaves,
    /// if <see cref="MediationSdkSettings.signalFocusLoss"/> is on.</summary>
    public event Action<bool>? ApplicationFocusChanged;

    public bool IsInitialized { get; private set; }
    public bool IsStarting { get; private set; }
    public string? UserId { get; private set; }
    public string? SdkKey { get; private set; }
    public bool? HasUserConsent { get; private set; }
    public bool? DoNotSell { get; private set; }
    public bool? IsAgeRestrictedUser { get; private set; }

    public IReadOnlyList<SdkCall> Calls
    {
        get { lock (_gate) return [.. _calls]; }
    }

    public int CountCalls(string name)
    {
        lock (_gate) return _calls.Count(c => c.Name == name);
    }

    public void SetUserId(string userId)
    {
        Record(nameof(SetUserId), userId);
        UserId = userId;
    }

    public void SetSdkKey(string key)
    {
        // The key is a credential of the account: only whether one was given is recorded.
        Record(nameof(SetSdkKey), string.IsNullOrEmpty(key) ? "<empty>" : "<set>");
        SdkKey = key;
    }

    public void InitializeSdk()
    {
        Record(nameof(InitializeSdk));
        lock (_gate)
        {
            if (IsInitialized || IsStarting) return;
            IsStarting = true;
        }
        if (Settings.startDelaySeconds < 0) return;
        After(Settings.startDelaySeconds, () =>
        {
            IsInitialized = true;
            IsStarting = false;
            var config = new SdkConfiguration(Settings.consentDialogState);
            Dispatch(() => OnSdkInitializedEvent?.Invoke(config));
        });
    }

    public void ShowMediationDebugger() => Record(nameof(ShowMediationDebugger));

    public void SetDoNotSell(bool value)
    {
        Record(nameof(SetDoNotSell), value);
        DoNotSell = value;
    }

    public void SetIsAgeRestrictedUser(bool value)
    {
        Record(nameof(SetIsAgeRestrictedUser), value);
        IsAgeRestrictedUser = value;
    }

    public void SetHasUserConsent(bool value)
    {
        Record(nameof(SetHasUserConsent), value);
        HasUserConsent = value;
    }

    internal void Record(string name, params object?[] args)
    {
        lock (_gate) _calls.Add(new SdkCall(name, args));
    }

    /// <summary>Runs an action after a delay of the SDK's clock (at once for 0).</summary>
    private void After(double seconds, Action action)
    {
        if (seconds <= 0)
        {
            action();
            return;
        }
        ITimer? timer = null;
        timer = _time.CreateTimer(_ =>
        {
            lock (_gate) _timers.Remove(timer!);
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }, null, TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
        lock (_gate) _timers.Add(timer);
    }

    private void Dispatch(Action callback)
    {
        switch (Settings.callbackThread)
        {
            case CallbackThread.Pool:
                ThreadPool.UnsafeQueueUserWorkItem(_ => Guarded(callback), null);
                break;
            case CallbackThread.Main:
                MainThread.Post(() => Guarded(callback));
                break;
            default:
                Guarded(callback);
                break;
        }
    }

    private static void Guarded(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void SignalFocus(bool focused)
    {
        if (Settings.signalFocusLoss) Dispatch(() => ApplicationFocusChanged?.Invoke(focused));
    }
}
