/*
 * Tests the AdManager facade over the real services and a scripted ad SDK, on simulated time.
 * Started builds the fixture, the services and the facade; a test then posts a show to the main
 * thread, runs time forward, closes the ad through f.Sdk and checks the callback's answer.
 * Readiness and the in-ad flag are static on AdManager, and the facade's idea of "ready" is
 * separate from that of the AdsManager service underneath, which several tests rely on.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;
using Velgor.Services.Monetization.Ads;
using Velgor.Services.Monetization.AdType;

namespace Korvessa.Game.Tests;

public class AdManagerTests
{
    /// <summary>
    /// The caller must dispose the returned fixture, which puts the shared static state back. The
    /// sdk action changes the SDK settings before the SDK is created, so it also affects loads made
    /// during start-up.
    /// </summary>
    private static (AdsGameFixture, AdManager) Started(string[]? services = null,
        Action<Korvessa.Services.MediationSdkSettings>? sdk = null)
    {
        var f = new AdsGameFixture(inEurope: false, sdk);
        var settings = new ServicesManagerSettings(false, services ?? AdsGameFixture.Services);
        var holder = new SceneObject("Services");
        // Kept inactive until Settings is assigned, so that the component does not start without
        // them.
        holder.SetActive(false);
        holder.AddComponent<ServicesManager>().Settings = settings;
        holder.SetActive(true);
        var ads = new SceneObject("Ads").AddComponent<AdManager>();
        // Runs up to 200 steps of 0.05 s, 10 s of simulated time. With the default services it
        // waits for the facade to find its ads service; with a caller's own list it stops once the
        // services are initialised, since that list may hold no ads service.
        for (var i = 0; i < 200 && !(ServicesManager.Instance!.IsInitialized && ads.AdsService is not null || ServicesManager.Instance.IsInitialized && services is not null); i++)
            f.Run(0.05);
        return (f, ads);
    }

    [Fact]
    public void Without_an_ads_service_a_show_still_answers_false()
    {
        var (f, ads) = Started(["Velgor.MainThreadExecutor, MainThreadExecutor"]);
        using (f)
        using (var log = Log.Capture())
        {
            f.Run(0.2);
            bool? answer = null;
            MainThread.Post(() => _ = ads.ShowRewarded("rv_loot", ok => answer = ok));
            // The ??= keeps an answer already given by the rewarded show. An answer still null,
            // meaning no callback ran, would fail Assert.False as well.
            MainThread.Post(() => _ = ads.ShowInterstitial("level_end", ok => answer ??= ok));
            f.Run(0.1);
            Assert.False(answer);
            Assert.True(log.Contains("RV not ready"));
            Assert.False(AdManager.IsInAd);
        }
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_and_the_in_ad_flag_brackets_the_show()
    {
        var (f, ads) = Started();
        using (f)
        {
            // Waits at most 100 steps of 0.05 s, 5 s in all, for the first load; the assert after
            // it reports a load that never came.
            for (var i = 0; i < 100 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
            Assert.True(AdManager.IsRewardedReady);
            bool? paid = null;
            MainThread.Post(() => _ = ads.ShowRewarded("rv_loot", ok => paid = ok));
            f.Run(0.1);
            Assert.True(AdManager.IsInAd);
            Assert.False(AdManager.IsRewardedReady);
            // Long enough for the ad to count as watched; the skipped-ad test closes after 1 s
            // instead.
            f.Run(5.5);
            f.Sdk.CloseFullscreenAd();
            f.Run(0.05);
            Assert.True(paid);
            // The answer comes first and the flag ends a little later: still set 0.05 s after
            // closing, cleared by 0.2 s.
            Assert.True(AdManager.IsInAd);
            f.Run(0.15);
            Assert.False(AdManager.IsInAd);
            // The next load makes it ready again.
            for (var i = 0; i < 60 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
            Assert.True(AdManager.IsRewardedReady);
        }
    }

    [Fact]
    public void A_reward_callback_that_throws_is_logged_and_the_in_ad_flag_still_ends()
    {
        var (f, ads) = Started();
        using (f)
        {
            for (var i = 0; i < 100 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
            // The exception is thrown from inside the answer callback, before the flag would
            // normally end, so it must not prevent that step.
            MainThread.Post(() => _ = ads.ShowRewarded("rv_loot", _ => throw new InvalidOperationException("caller broke")));
            f.Run(5.6);
            f.Sdk.CloseFullscreenAd();
            f.Run(0.3);
            Assert.False(AdManager.IsInAd);
        }
    }

    [Fact]
    public void A_skipped_rewarded_ad_answers_false_and_says_the_video_failed()
    {
        var (f, ads) = Started();
        using (f)
        {
            var messages = new List<string>();
            // ShowMessage is static, so the finally block clears it for later tests.
            AdManager.ShowMessage = (title, text, button) => messages.Add($"{title}|{text}|{button}");
            try
            {
                for (var i = 0; i < 100 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
                bool? paid = null;
                MainThread.Post(() => _ = ads.ShowRewarded("wheel", ok => paid = ok));
                f.Run(1);
                f.Sdk.CloseFullscreenAd();
                f.Run(3.2);
                Assert.False(paid);
                Assert.Equal(["Error|Video Failed|Ok"], messages);
            }
            finally
            {
                AdManager.ShowMessage = null;
            }
        }
    }

    [Fact]
    public void A_failed_load_does_not_mark_the_rewarded_ad_ready()
    {
        var (f, ads) = Started();
        using (f)
        {
            for (var i = 0; i < 100 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
            // Changed after the first ad has loaded, so that ad can still be shown and the new
            // outcome applies to the loads that follow.
            f.Sdk.Settings.rewarded.outcome = Korvessa.Services.AdLoadOutcome.NoFill;
            var loads = new List<AD_STATUS>();
            // A named handler is used so that the same one can be removed from the static event
            // afterwards.
            void OnLoaded(AD_STATUS s) => loads.Add(s);
            AdsManager.OnRewardedLoaded += OnLoaded;
            bool? answered = null;
            MainThread.Post(() => _ = ads.ShowRewarded("wheel", ok => answered = ok));
            f.Run(1);
            f.Sdk.CloseFullscreenAd();
            // After the show every reload answers "no fill".
            f.Run(10);
            AdsManager.OnRewardedLoaded -= OnLoaded;
            Assert.False(answered);
            Assert.Contains(AD_STATUS.FAILURE_RETRYABLE, loads);
            Assert.False(AdManager.IsRewardedReady);
        }
    }

    // Only a finished load marks an ad ready; a load run that gave up must not leave the
    // format out for the rest of the session.
    [Fact]
    public void After_a_load_run_that_gave_up_a_refused_show_loads_again_so_the_next_one_plays()
    {
        var (f, ads) = Started(sdk: s => s.rewarded.outcome = Korvessa.Services.AdLoadOutcome.NoFill);
        using (f)
        {
            // Six attempts with waits of 0.5 to 8 s: the start's run is over well within 30 s.
            f.Run(30);
            Assert.False(AdManager.IsRewardedReady);
            // Changing the outcome starts no load by itself; the refused show below has to do
            // that, and the call count taken next proves it.
            f.Sdk.Settings.rewarded.outcome = Korvessa.Services.AdLoadOutcome.Fill;
            var loadsBefore = f.Sdk.CountCalls("LoadRewarded");

            bool? first = null;
            // This show is answered false because nothing is loaded, but it sets off a new load
            // that makes the ad ready within the 2 s.
            MainThread.Post(() => _ = ads.ShowRewarded("wheel", ok => first = ok));
            f.Run(2);
            Assert.False(first);
            Assert.True(f.Sdk.CountCalls("LoadRewarded") > loadsBefore);
            Assert.True(AdManager.IsRewardedReady);

            bool? second = null;
            MainThread.Post(() => _ = ads.ShowRewarded("wheel", ok => second = ok));
            f.Run(5.5);
            f.Sdk.CloseFullscreenAd();
            f.Run(0.1);
            Assert.True(second);
        }
    }

    [Fact]
    public void An_interstitial_loaded_before_the_facade_listened_is_offered_after_one_refusal()
    {
        // The interstitial's load is the one the service's start waits for, so it ends before the facade listens.
        var (f, ads) = Started(sdk: s =>
        {
            s.interstitial.fillDelaySeconds = 0.2f;
            s.banner.outcome = Korvessa.Services.AdLoadOutcome.NeverAnswers;
        });
        using (f)
        {
            f.Run(3);
            // The service holds a loaded interstitial while the facade, which missed the event,
            // still reports none. The refused show below brings the two into line.
            Assert.True(ServicesManager.Instance!.GetService<AdsManager>()!.IsAdReady(AD_TYPE.INTERSTITIAL));
            Assert.False(AdManager.IsInterstitialReady);
            bool? first = null;
            MainThread.Post(() => _ = ads.ShowInterstitial("level_end", ok => first = ok));
            f.Run(0.1);
            Assert.False(first);
            Assert.True(AdManager.IsInterstitialReady);
        }
    }

    [Fact]
    public void A_new_show_right_after_the_last_keeps_the_in_ad_flag_without_a_gap()
    {
        var (f, _) = Started();
        using (f)
        {
            AdManager.OnAdStart();
            AdManager.OnAdReturn();
            // After 0.05 s the first show's delayed end is still pending. The 0.2 s run below goes
            // past it, so an end that ignored the second start would clear the flag and fail the
            // assert.
            f.Run(0.05);
            AdManager.OnAdStart();
            f.Run(0.2);
            Assert.True(AdManager.IsInAd);
        }
    }

    [Fact]
    public void Without_a_network_nothing_counts_as_ready()
    {
        var (f, _) = Started();
        using (f)
        {
            for (var i = 0; i < 100 && !AdManager.IsRewardedReady; i++) f.Run(0.05);
            Reachability.Override = NetworkReachability.NotReachable;
            try
            {
                Assert.False(AdManager.IsRewardedReady);
                // The loaded ad is still there in the service; it is the facade that also takes
                // the network into account.
                Assert.True(ServicesManager.Instance!.GetService<AdsManager>()!.IsAdReady(AD_TYPE.REWARDED));
            }
            finally
            {
                // Goes back to the fixture's own setting rather than null, which would bring in
                // the machine's real network state.
                Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
    }
}
