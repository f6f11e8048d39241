/*
 * Loads, shows, closes and rewards full-screen ads, and plays the scripted loads that banners use
 * too. StartLoad makes a unit ready, ShowFullscreen uses up that readiness and puts the ad in
 * _showing, and CloseFullscreenAd clears it so another can show. PayReward runs at the end of the
 * countdown when lateRewardSeconds is negative, else that long after the close. The _gate lock
 * guards units, the ad on screen and the paid flag, since timers and callers may come from
 * different threads.
 */
namespace Korvessa.Services;

public sealed partial class MediationSdk
{
    /// <summary>
    /// Keyed by format as well as id, so one id used in two formats has separate readiness.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), AdUnitState> _units = [];
    private ShownAd? _showing;

    private sealed class AdUnitState
    {
        /// <summary>
        /// Number of the latest load request, by which a delayed fill or expiry can tell that it is
        /// outdated.
        /// </summary>
        public int Generation;
        public bool Ready;
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShownAd? Showing
    {
        get { lock (_gate) return _showing; }
    }

    /// <summary>Seconds left on the rewarded countdown of the ad on screen (0 once it paid).</summary>
    public double RewardSecondsLeft
    {
        get
        {
            var ad = Showing;
            if (ad?.RewardAt is not { } at || ad.RewardPaid) return 0;
            return Math.Max(0, (at - _time.GetUtcNow()).TotalSeconds);
        }
    }

    public void LoadInterstitial(string adUnitId) => LoadFullscreen(AdFormat.Interstitial, adUnitId);
    public void LoadRewardedAd(string adUnitId) => LoadFullscreen(AdFormat.Rewarded, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);
    public void ShowInterstitial(string adUnitId) => ShowFullscreen(AdFormat.Interstitial, adUnitId);
    public void ShowRewardedAd(string adUnitId) => ShowFullscreen(AdFormat.Rewarded, adUnitId);

    /// <summary>The close button: ends the ad on screen; a rewarded ad closed before its countdown ends pays nothing.</summary>
    public bool CloseFullscreenAd()
    {
        ShownAd? ad;
        lock (_gate)
        {
            ad = _showing;
            if (ad is null) return false;
            // Clearing this under the lock also stops a countdown callback that is already under
            // way: PayReward then finds another value in _showing and pays nothing.
            _showing = null;
            ad.RewardTimer?.Dispose();
        }
        Record(nameof(CloseFullscreenAd), ad.Format, ad.RewardPaid);
        var callbacks = Callbacks(ad.Format);
        Dispatch(() => callbacks.Hidden(ad.AdUnitId, ad.Info));
        SignalFocus(true);
        // Here the reward follows the close, whatever the countdown had left: 0 pays at once, 5
        // pays five seconds later.
        if (ad.Format == AdFormat.Rewarded && Settings.lateRewardSeconds >= 0 && !ad.RewardPaid)
            After(Settings.lateRewardSeconds, () => PayReward(ad));
        return true;
    }

    private AdFormatScript ScriptOf(AdFormat format) => Settings.Script(format);

    private FullscreenCallbacks Callbacks(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private bool IsReady(AdFormat format, string adUnitId)
    {
        lock (_gate) return _units.TryGetValue((format, adUnitId), out var unit) && unit.Ready;
    }

    private void LoadFullscreen(AdFormat format, string adUnitId)
    {
        Record("Load" + format, adUnitId);
        var callbacks = Callbacks(format);
        StartLoad(format, adUnitId,
            info => callbacks.Loaded(adUnitId, info),
            error => callbacks.LoadFailed(adUnitId, error));
    }

    /// <summary>Plays the format's scripted load outcome for one request.</summary>
    private void StartLoad(AdFormat format, string adUnitId, Action<AdInfo> loaded, Action<ErrorInfo> failed)
    {
        // The clone fixes outcome and delays for this request, as the settings can change while it
        // waits.
        var script = ScriptOf(format).Clone();
        int generation;
        lock (_gate)
        {
            if (!_units.TryGetValue((format, adUnitId), out var unit)) _units[(format, adUnitId)] = unit = new AdUnitState();
            // If request 1 is still waiting when request 2 starts, the fill of 1 sees 1 against 2
            // and returns without an event. A new request also takes back the readiness of an ad
            // loaded earlier.
            generation = ++unit.Generation;
            unit.Ready = false;
        }
        var info = new AdInfo(adUnitId, "StandInNetwork", Settings.revenuePerAd);

        void Fill()
        {
            lock (_gate)
            {
                var unit = _units[(format, adUnitId)];
                if (unit.Generation != generation) return;
                // Set before the loaded callback is sent, so a handler can show the ad straight
                // away.
                unit.Ready = true;
            }
            Dispatch(() => loaded(info));
        }

        switch (script.outcome)
        {
            case AdLoadOutcome.Fill:
                After(script.fillDelaySeconds, Fill);
                break;
            case AdLoadOutcome.AnswersLate:
                After(script.lateDelaySeconds, Fill);
                break;
            case AdLoadOutcome.NoFill:
                After(script.fillDelaySeconds, () => Dispatch(() => failed(new ErrorInfo(204, "No Fill"))));
                break;
            case AdLoadOutcome.Expires:
                After(script.fillDelaySeconds, () =>
                {
                    Fill();
                    // The expiry delay counts from the fill: with delays of 1 and 10 the ad is
                    // ready from second 1 to second 11. No event tells of the expiry; the next
                    // show is refused with -24.
                    After(script.expireAfterSeconds, () =>
                    {
                        lock (_gate)
                        {
                            var unit = _units[(format, adUnitId)];
                            if (unit.Generation == generation) unit.Ready = false;
                        }
                    });
                });
                break;
            // Neither callback comes, and the unit stays not ready until another load fills it.
            case AdLoadOutcome.NeverAnswers:
                break;
        }
    }

    private void ShowFullscreen(AdFormat format, string adUnitId)
    {
        Record("Show" + format, adUnitId);
        var callbacks = Callbacks(format);
        var info = new AdInfo(adUnitId, "StandInNetwork", Settings.revenuePerAd);
        ShownAd ad;
        lock (_gate)
        {
            _units.TryGetValue((format, adUnitId), out var unit);
            // The first matching cause wins, so an ad on screen is reported even when the
            // requested one is not ready either.
            ErrorInfo? refusal = _showing is not null ? new ErrorInfo(-23, "Another ad is showing")
                : unit is not { Ready: true } ? new ErrorInfo(-24, "Ad not ready")
                : ScriptOf(format).failDisplay ? new ErrorInfo(-5001, "Failed to display ad")
                : null;
            // A scripted display failure uses up the loaded ad; the -23 and -24 refusals leave
            // readiness as it was.
            if (unit is not null && refusal is not null && refusal.Code == -5001) unit.Ready = false;
            if (refusal is not null)
            {
                Dispatch(() => callbacks.DisplayFailed(adUnitId, refusal, info));
                return;
            }
            // With no refusal the unit is known to exist and be ready. One load serves one show.
            unit!.Ready = false;
            var now = _time.GetUtcNow();
            var rewardAt = format == AdFormat.Rewarded ? now.AddSeconds(Settings.rewardedCountdownSeconds) : (DateTimeOffset?)null;
            ad = new ShownAd(format, adUnitId, info, now, rewardAt);
            _showing = ad;
        }
        SignalFocus(false);
        Dispatch(() =>
        {
            callbacks.Displayed(adUnitId, info);
            callbacks.RevenuePaid(adUnitId, info);
        });
        if (format == AdFormat.Rewarded && Settings.lateRewardSeconds < 0)
            ScheduleReward(ad);
    }

    private void ScheduleReward(ShownAd ad)
    {
        // Without a countdown the reward is paid during the show call itself, after the displayed
        // callback was dispatched.
        if (Settings.rewardedCountdownSeconds <= 0)
        {
            PayReward(ad);
            return;
        }
        var timer = _time.CreateTimer(_ => PayReward(ad), null,
            TimeSpan.FromSeconds(Settings.rewardedCountdownSeconds), Timeout.InfiniteTimeSpan);
        lock (_gate)
        {
            // The ad may have been closed before its timer was stored, when CloseFullscreenAd had
            // none to dispose, so the timer is dropped here.
            if (ReferenceEquals(_showing, ad)) ad.RewardTimer = timer;
            else timer.Dispose();
        }
    }

    /// <summary>
    /// Pays an ad at most once, because RewardPaid is tested and set under one lock; false means
    /// this call paid nothing.
    /// </summary>
    private bool PayReward(ShownAd ad)
    {
        lock (_gate)
        {
            if (ad.RewardPaid) return false;
            // At the countdown the ad must still be on screen; a scripted late reward comes after the close.
            if (Settings.lateRewardSeconds < 0 && !ReferenceEquals(_showing, ad)) return false;
            ad.RewardPaid = true;
        }
        Record("PayReward", ad.AdUnitId);
        var reward = new AdReward(Settings.rewardLabel, Settings.rewardAmount);
        Dispatch(() => Rewarded.Rewarded(ad.AdUnitId, reward, ad.Info));
        return true;
    }
}
