/*
 * Runs rewarded ads through AdMechanism and decides whether a show ends as SUCCESS or
 * SUCCESS_REWARD. Each show gets its own reward source, completed by the SDK's reward event. When
 * the ad is hidden, DismissAsync races that source against a delay and only then completes the
 * awaited Display. Gate also guards the reward source.
 */
using Korvessa.Services;
using Korvessa.Engine;
using Velgor.Services.Monetization.Ads;

namespace Velgor.ApplovinMax;

/// <summary>The rewarded format: after the ad is hidden it waits a short while for a late reward.</summary>
public sealed class RewardedMechanism : AdMechanism
{
    public delegate void AdClicked();

    private readonly float _delayToRewardUser;
    private TaskCompletionSource<AD_STATUS>? _shouldRewardTcs;

    public RewardedMechanism(MediationSdk sdk, string adId, float delayToRewardUser) : base(sdk, adId)
    {
        _delayToRewardUser = delayToRewardUser;
        var c = sdk.Rewarded;
        c.OnAdLoadedEvent += OnLoadedEvent;
        c.OnAdLoadFailedEvent += OnFailedToLoadEvent;
        c.OnAdDisplayFailedEvent += OnFailedToDisplayEvent;
        c.OnAdDisplayedEvent += OnDisplayedEvent;
        c.OnAdHiddenEvent += OnDismissedEvent;
        c.OnAdClickedEvent += OnClicked;
        c.OnAdReceivedRewardEvent += OnRewardedEvent;
    }

    public override event AdStarted? Started;
    public event AdClicked? Clicked;

    public void Detach()
    {
        var c = Sdk.Rewarded;
        c.OnAdLoadedEvent -= OnLoadedEvent;
        c.OnAdLoadFailedEvent -= OnFailedToLoadEvent;
        c.OnAdDisplayFailedEvent -= OnFailedToDisplayEvent;
        c.OnAdDisplayedEvent -= OnDisplayedEvent;
        c.OnAdHiddenEvent -= OnDismissedEvent;
        c.OnAdClickedEvent -= OnClicked;
        c.OnAdReceivedRewardEvent -= OnRewardedEvent;
    }

    public override bool IsReady() => Sdk.IsRewardedAdReady(_adId);
    protected override void LoadAdFromSdk() => Sdk.LoadRewardedAd(_adId);

    protected override void DisplayFromSdk()
    {
        // A new source for each show keeps a reward from an earlier one from counting; it must
        // exist before the SDK call, since the reward event completes whatever is stored.
        lock (Gate) _shouldRewardTcs = new TaskCompletionSource<AD_STATUS>();
        Sdk.ShowRewardedAd(_adId);
    }

    protected override void OnDisplayed() => Started?.Invoke();

    public void OnRewardedEvent(string adUnitId, AdReward? reward, AdInfo? adInfo)
    {
        TaskCompletionSource<AD_STATUS>? tcs;
        lock (Gate) tcs = _shouldRewardTcs;
        tcs?.TrySetResult(AD_STATUS.SUCCESS_REWARD);
    }

    private void OnClicked(string adUnitId, AdInfo adInfo) => Clicked?.Invoke();

    /// <summary>
    /// The base method returns void, so nobody can await the work; the continuation logs its
    /// exception instead of losing it.
    /// </summary>
    protected override void OnDismissed() => DismissAsync().ContinueWith(
        t => Log.Exception(t.Exception!), TaskContinuationOptions.OnlyOnFaulted);

    private async Task DismissAsync()
    {
        TaskCompletionSource<AD_STATUS>? reward, display;
        // Both sources are captured together so that the wait and the final result belong to the
        // same show. They stay stored during the wait, so a late reward event still finds its
        // source.
        lock (Gate)
        {
            reward = _shouldRewardTcs;
            display = _displayTcs;
        }
        var status = AD_STATUS.SUCCESS;
        if (reward is not null)
        {
            // The reward is listed first: a reward already in when the ad is hidden wins at once.
            var delay = AdsClock.Delay((int)(_delayToRewardUser * 1000));
            var first = await Task.WhenAny(reward.Task, delay).ConfigureAwait(false);
            if (first == reward.Task) status = reward.Task.Result;
        }
        lock (Gate)
        {
            // Gate was free during the wait, so a display failure may have cleared the source and
            // a new Display stored another. Only the captured ones are removed.
            if (ReferenceEquals(_displayTcs, display)) _displayTcs = null;
            if (ReferenceEquals(_shouldRewardTcs, reward)) _shouldRewardTcs = null;
        }
        display?.TrySetResult(status);
    }
}
