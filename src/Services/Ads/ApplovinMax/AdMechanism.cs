/*
 * Load and Display each store a TaskCompletionSource and then start the SDK work through an
 * abstract method that the format supplies. The SDK's events come back through the public
 * On...Event methods, which complete the stored source and so release the awaiting callers. Gate
 * guards the two sources, while SDK calls and completions run outside it. A display succeeds here
 * on dismissal, not on appearance, unless a subclass overrides that.
 */
using Korvessa.Services;
using Korvessa.Engine;
using Velgor.Services.Monetization.Ads;

namespace Velgor.ApplovinMax;

/// <summary>
/// Turns one format's fire-and-forget SDK calls and callbacks into awaited results. Concurrent
/// requests share the pending result.
/// </summary>
public abstract class AdMechanism
{
    public delegate void AdStarted();

    protected readonly Lock Gate = new();
    protected readonly MediationSdk Sdk;
    protected readonly string _adId;
    protected TaskCompletionSource<AD_STATUS>? _loadTcs;
    protected TaskCompletionSource<AD_STATUS>? _displayTcs;

    protected AdMechanism(MediationSdk sdk, string adId)
    {
        Sdk = sdk;
        // A null id becomes empty, which IsSetup reports as not set up; Load and Display then
        // answer FAILURE_DEFINITE without calling the SDK.
        _adId = adId ?? "";
    }

    public abstract event AdStarted Started;

    public abstract bool IsReady();
    protected abstract void LoadAdFromSdk();
    protected abstract void DisplayFromSdk();
    protected abstract void OnDisplayed();

    public bool IsSetup() => !string.IsNullOrEmpty(_adId);

    public Task<AD_STATUS> Load()
    {
        if (!IsSetup()) return Task.FromResult(AD_STATUS.FAILURE_DEFINITE);
        if (IsReady()) return Task.FromResult(AD_STATUS.SUCCESS);
        TaskCompletionSource<AD_STATUS> tcs;
        lock (Gate)
        {
            // A finished "loaded" whose ad is no longer ready (it expired) must not answer for ever.
            if (_loadTcs is { Task.IsCompleted: true }) _loadTcs = null;
            if (_loadTcs is not null) return _loadTcs.Task;
            tcs = _loadTcs = new TaskCompletionSource<AD_STATUS>();
        }
        // The source is stored before this call, so a callback raised during the call already
        // finds it.
        LoadAdFromSdk();
        return tcs.Task;
    }

    public Task<AD_STATUS> Display()
    {
        if (!IsSetup()) return Task.FromResult(AD_STATUS.FAILURE_DEFINITE);
        if (!IsReady()) return Task.FromResult(AD_STATUS.FAILURE_RETRYABLE);
        TaskCompletionSource<AD_STATUS> tcs;
        lock (Gate)
        {
            if (_displayTcs is not null) return _displayTcs.Task;
            tcs = _displayTcs = new TaskCompletionSource<AD_STATUS>();
            // Showing uses up the loaded ad, so the next Load must not be answered by the old
            // result.
            _loadTcs = null;
        }
        DisplayFromSdk();
        return tcs.Task;
    }

    protected virtual void OnDismissed()
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        lock (Gate)
        {
            tcs = _displayTcs;
            _displayTcs = null;
        }
        // Completed outside Gate because awaiting code may run inline on this thread, and it may
        // call Load or Display again.
        tcs?.TrySetResult(AD_STATUS.SUCCESS);
    }

    public void OnLoadedEvent(string adUnitId, AdInfo? adInfo)
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        lock (Gate) tcs = _loadTcs;
        // Runs before the completion so that a caller resuming from Load and going straight to
        // Display already sees IsReady as true.
        OnLoadSucceeded();
        tcs?.TrySetResult(AD_STATUS.SUCCESS);
    }

    /// <summary>Hook for a format that tracks readiness itself (the banner).</summary>
    protected virtual void OnLoadSucceeded() { }

    public void OnFailedToLoadEvent(string adUnitId, ErrorInfo? errorInfo) => OnFailedToLoad(ErrorText(errorInfo));

    public void OnDisplayedEvent(string adUnitId, AdInfo? adInfo) => OnDisplayed();

    public void OnDismissedEvent(string adUnitId, AdInfo? adInfo) => OnDismissed();

    public void OnFailedToDisplayEvent(string adUnitId, ErrorInfo? errorInfo, AdInfo? adInfo) => OnFailedToDisplay(ErrorText(errorInfo));

    protected void OnFailedToLoad(string error)
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        lock (Gate)
        {
            tcs = _loadTcs;
            // Clearing the source lets the next Load send a new request instead of returning this
            // failure.
            _loadTcs = null;
        }
        tcs?.TrySetResult(AD_STATUS.FAILURE_RETRYABLE);
        Log.Warning(error);
    }

    protected void OnFailedToDisplay(string error)
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        lock (Gate)
        {
            tcs = _displayTcs;
            _displayTcs = null;
        }
        tcs?.TrySetResult(AD_STATUS.FAILURE_RETRYABLE);
        Log.Warning(error);
    }

    private string ErrorText(ErrorInfo? error) => _adId + " => " + (error?.ToString() ?? "");
}
