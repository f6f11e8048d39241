/*
 * Fits the banner into the load and display flow of AdMechanism, with an extra Hide operation.
 * Display succeeds when the SDK reports the banner expanded, and Hide succeeds when it reports it
 * collapsed. The display and hide sources stay stored after completion, and each operation clears
 * the other's, so repeated calls share one result until the opposite call is made.
 */
using Korvessa.Services;
using Velgor.Services.Monetization.Ads;

namespace Velgor.ApplovinMax;

/// <summary>The banner: shown when the SDK reports it expanded, hidden when it reports it collapsed.</summary>
public sealed class BannerMechanism : AdMechanism
{
    public delegate void AdClicked();

    private readonly BannerPosition _position;
    /// <summary>
    /// Volatile because a callback writes it and IsReady reads it without taking Gate. Nothing sets
    /// it back to false, so after the first loaded report Load answers SUCCESS at once.
    /// </summary>
    private volatile bool _isReady;
    private TaskCompletionSource<AD_STATUS>? _hideTcs;

    public BannerMechanism(MediationSdk sdk, string adId, BannerPosition position) : base(sdk, adId)
    {
        _position = position;
        var c = sdk.Banner;
        c.OnAdLoadedEvent += OnLoadedEvent;
        c.OnAdLoadFailedEvent += OnFailedToLoadEvent;
        c.OnAdClickedEvent += OnClicked;
        c.OnAdExpandedEvent += OnDisplayedEvent;
        c.OnAdCollapsedEvent += OnDismissedEvent;
    }

    public override event AdStarted? Started;
    public event AdClicked? Clicked;

    /// <summary>
    /// Must mirror the constructor's subscriptions: a handler left attached keeps this object
    /// reachable from the SDK and still reacting to its events.
    /// </summary>
    public void Detach()
    {
        var c = Sdk.Banner;
        c.OnAdLoadedEvent -= OnLoadedEvent;
        c.OnAdLoadFailedEvent -= OnFailedToLoadEvent;
        c.OnAdClickedEvent -= OnClicked;
        c.OnAdExpandedEvent -= OnDisplayedEvent;
        c.OnAdCollapsedEvent -= OnDismissedEvent;
    }

    public BannerSide GetBannerPosition() => _position == BannerPosition.TOP ? BannerSide.TopCenter : BannerSide.BottomCenter;

    public override bool IsReady() => _isReady;

    // Ready only once the SDK has reported the banner loaded, never on the request alone.
    protected override void OnLoadSucceeded() => _isReady = true;

    protected override void LoadAdFromSdk()
    {
        Sdk.CreateBanner(_adId, GetBannerPosition());
        Sdk.SetBannerBackgroundColor(_adId, "white");
    }

    protected override void DisplayFromSdk()
    {
        lock (Gate) _hideTcs = null;
        Sdk.ShowBanner(_adId);
    }

    protected override void OnDisplayed()
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        // The source is read but not cleared, so a second Display returns this finished task
        // without calling ShowBanner again.
        lock (Gate) tcs = _displayTcs;
        tcs?.TrySetResult(AD_STATUS.SUCCESS);
        Started?.Invoke();
    }

    public Task<AD_STATUS> Hide()
    {
        TaskCompletionSource<AD_STATUS> tcs;
        lock (Gate)
        {
            if (_hideTcs is not null) return _hideTcs.Task;
            tcs = _hideTcs = new TaskCompletionSource<AD_STATUS>();
            _displayTcs = null;
        }
        Sdk.HideBanner(_adId);
        return tcs.Task;
    }

    protected override void OnDismissed()
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        lock (Gate) tcs = _hideTcs;
        tcs?.TrySetResult(AD_STATUS.SUCCESS);
    }

    private void OnClicked(string adUnitId, AdInfo adInfo) => Clicked?.Invoke();
}
