/*
 * Checks the order of events around one interstitial show: the load, the start and close
 * callbacks, and the new load that follows even a refused show. Both tests start the services,
 * clear the startup analytics, call ShowInterstitial and compare the recorded names as whole
 * lists, so an extra or misplaced step fails them.
 */
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

public class InterstitialOrderTests
{
    [Fact]
    public void An_interstitial_that_must_load_runs_its_steps_in_order_and_loads_the_next_one_after()
    {
        using var f = new AdsServicesFixture(
            sdk: s => s.interstitial.outcome = AdLoadOutcome.NoFill,
            config: c =>
            {
                // Zero for both timers keeps pacing from refusing the show, so the missing ad is
                // the only thing it has to wait for.
                c.timeBeforeFirstAd = 0;
                c.timeBetweenAds = 0;
                c.interstitialLoadingConfig = new InterstitialLoadingConfig { maximumRepetition = 1 };
            });
        var locator = f.StartServices();
        f.RunUntil(() => locator.IsInitialized, 5);
        f.Run(1.5);
        f.Sdk.Settings.interstitial.outcome = AdLoadOutcome.Fill;
        f.Analytics.Clear();
        var log = new List<string>();
        // Named local functions let the finally block remove the same handlers from the static
        // events.
        void Started(string l) => log.Add("started " + l);
        void Closed(string l, AD_STATUS s) => log.Add($"closed {l} {s}");
        void Loaded(AD_STATUS s) => log.Add("loaded " + s);
        AdsManager.OnInterstitialStarted += Started;
        AdsManager.OnInterstitialClosed += Closed;
        AdsManager.OnInterstitialLoaded += Loaded;
        try
        {
            var show = f.Ads.ShowInterstitial("level_end");
            f.RunUntil(() => f.Sdk.Showing is not null, 3);
            f.Sdk.CloseFullscreenAd();
            Assert.Equal(AD_STATUS.SUCCESS, f.Await(show, 1));
            f.Run(0.2);

            var steps = f.Analytics.EventNames.Where(n => n.EndsWith(" interstitial")).Select(n => n[..^" interstitial".Length]).ToList();
            // The last two steps belong to the follow-up load. It has begun within the 0.2 seconds
            // but not finished, so there is no second "success load" and just one "loaded SUCCESS"
            // below.
            Assert.Equal(["button clicked", "start load", "retry load", "success load", "start display", "success display", "start load", "retry load"], steps);
            Assert.Equal(["loaded SUCCESS", "started level_end", "closed level_end SUCCESS"], log);
            Assert.Equal(["create loading", "destroy loading"], f.Screens.Log);
            Assert.Contains(("interstitial count", (object?)1), f.Analytics.Properties);
        }
        finally
        {
            AdsManager.OnInterstitialStarted -= Started;
            AdsManager.OnInterstitialClosed -= Closed;
            AdsManager.OnInterstitialLoaded -= Loaded;
        }
    }

    [Fact]
    public void A_refused_show_sends_nothing_but_still_loads_again_100_ms_later()
    {
        using var f = new AdsServicesFixture();
        var locator = f.StartServices();
        f.RunUntil(() => locator.IsInitialized, 5);
        // Two seconds are enough for the ad to load but not for the first-ad timer, so the refusal
        // comes from pacing.
        f.Run(2);
        f.Analytics.Clear();
        var loadsBefore = f.Sdk.CountCalls("LoadInterstitial");

        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, f.Await(f.Ads.ShowInterstitial("level_end")));
        Assert.Empty(f.Analytics.Events);
        f.Run(0.2);
        // The ad is still loaded, so the reload answers at once without a new SDK request.
        Assert.Equal(["start load interstitial", "retry load interstitial", "success load interstitial"], f.Analytics.EventNames);
        Assert.Equal(loadsBefore, f.Sdk.CountCalls("LoadInterstitial"));
    }
}
