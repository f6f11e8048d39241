/*
 * Drives rewarded, interstitial and banner shows through an AdsServicesFixture and checks the
 * returned status against the screen log, the analytics events and the fake SDK. Time moves only
 * when a test asks for it: Run steps it by a fixed amount, RunUntil steps until a condition holds,
 * and Await steps until the show's task has a result. The usual path is to start the services,
 * wait for an ad to be ready, call a Show method, close the ad through Sdk, then compare the logs.
 * Static events on AdsManager are shared beyond one test, so handlers are taken off in a finally
 * block.
 */
using Korvessa.Engine;
using Velgor.NoAds;
using Velgor.Services.ExternalServices.Ads;
using Velgor.Services.Monetization.Ads;
using Velgor.Services.Monetization.AdType;

namespace Korvessa.Services.Tests;

public class AdsShowTests
{
    /// <summary>
    /// Both callbacks run before the services start, so a setting that must shape the first
    /// automatic loads belongs here and not after the call. The caller owns the returned fixture
    /// and must dispose it. Passing the dataFolder of an earlier fixture makes this one start on
    /// that fixture's stored data.
    /// </summary>
    private static AdsServicesFixture Started(Action<MediationSdkSettings>? sdk = null, Action<AdsConfigProvider>? config = null,
        string? dataFolder = null)
    {
        var f = new AdsServicesFixture(sdk: sdk, config: config, dataFolder: dataFolder);
        var locator = f.StartServices();
        f.RunUntil(() => locator.IsInitialized, 5);
        return f;
    }

    /// <summary>
    /// Keeps the events of one ad format and cuts the format off: "start load rewarded" with
    /// "rewarded" loses 8 + 1 characters and becomes "start load". The query is lazy, so it reads
    /// the event names when it is enumerated.
    /// </summary>
    private static IEnumerable<string> Steps(AdsServicesFixture f, string format) =>
        f.Analytics.EventNames.Where(n => n.EndsWith(" " + format)).Select(n => n[..^(format.Length + 1)]);

    [Fact]
    public void A_rewarded_ad_that_must_load_first_waits_behind_the_loading_screen_and_pays_when_watched()
    {
        using var f = Started(sdk: s =>
        {
            // With no fill at startup the ad is still missing when the show is called, which
            // forces the show to load it. The outcome is switched to Fill below, before the show,
            // so that this load succeeds.
            s.rewarded.outcome = AdLoadOutcome.NoFill;
            s.rewardedCountdownSeconds = 5;
        });
        f.Run(1.5);
        Assert.False(f.Ads.IsAdReady(AD_TYPE.REWARDED));
        f.Sdk.Settings.rewarded.outcome = AdLoadOutcome.Fill;
        // Drops the startup load events, so the step list below begins with the button click and
        // the load count covers just this show and its follow-up.
        f.Analytics.Clear();
        var rewardedOnMainThread = 0;
        var started = new List<string>();
        // The delegate made again from started.Add in the finally block has the same target and
        // method, so it compares equal and the removal works.
        AdsManager.OnRewardedStarted += started.Add;
        try
        {
            // The two weights tell the cases apart in one number: a single call on the main thread
            // gives 1, a second one would give 2, and a call from another thread adds 100.
            var show = f.Ads.ShowRewarded("rv_loot", () => rewardedOnMainThread += MainThread.IsMainThread ? 1 : 100);
            f.RunUntil(() => f.Sdk.Showing is not null, 4);
            Assert.Equal(["create loading", "destroy loading"], f.Screens.Log);
            Assert.Equal(["rv_loot"], started);

            // 5.1 seconds pass the 5 second countdown, so the close that follows counts as watched
            // to the end and the waiting screen is already up before it.
            f.Run(5.1);
            Assert.Contains("create waiting", f.Screens.Log);
            f.Sdk.CloseFullscreenAd();
            Assert.Equal(AD_STATUS.SUCCESS_REWARD, f.Await(show, 1));
            // The task's result can arrive before the reward callback has run and the waiting
            // screen is gone, so a little more time passes before both are checked.
            f.Run(0.1);
            Assert.Equal(1, rewardedOnMainThread);
            Assert.Equal("destroy waiting", f.Screens.Log[^1]);

            // Only the first six steps are compared, because the load of the next ad adds events
            // of its own after the close.
            Assert.Equal(["button clicked", "start load", "retry load", "success load", "start display", "success display"],
                Steps(f, "rewarded").Take(6));
            var success = f.Analytics.Events.Single(e => e.Key == "success display rewarded");
            Assert.Equal(1f, success.Value);
            Assert.Equal("rv_loot", success.Parameters["location"]);
            Assert.Contains(("rewarded count", (object?)1), f.Analytics.Properties);
            Assert.DoesNotContain("skipped", Steps(f, "rewarded"));

            // The next ad is asked for 100 ms after the close.
            f.Run(0.2);
            Assert.Equal(2, f.Analytics.EventNames.Count(n => n == "start load rewarded"));
        }
        finally
        {
            AdsManager.OnRewardedStarted -= started.Add;
        }
    }

    [Fact]
    public void A_rewarded_ad_closed_early_succeeds_without_reward_and_is_reported_skipped()
    {
        using var f = Started();
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.REWARDED), 3);
        var paid = false;
        var show = f.Ads.ShowRewarded("wheel", () => paid = true);
        // One second is too short to earn the reward, so the close yields SUCCESS and not
        // SUCCESS_REWARD.
        f.Run(1);
        f.Sdk.CloseFullscreenAd();
        // The limit is 4 here, against 1 after a watched ad, because the show first waits for a
        // reward that may still come.
        Assert.Equal(AD_STATUS.SUCCESS, f.Await(show, 4));
        f.Run(0.1);
        Assert.False(paid);
        Assert.Equal(["success display", "skipped"], Steps(f, "rewarded").Where(s => s is "success display" or "skipped"));
        // The wait for a late reward outlasts two seconds, so the waiting screen covers it.
        Assert.Equal(["create loading", "destroy loading", "create waiting", "destroy waiting"], f.Screens.Log);
    }

    [Fact]
    public void When_the_loading_screen_time_runs_out_the_show_fails_and_the_load_goes_on()
    {
        // A load that never answers leaves the loading screen's time limit as the one thing that
        // can end the show.
        using var f = Started(sdk: s => s.rewarded.outcome = AdLoadOutcome.NeverAnswers, config: c => c.loadingScreenMaxTime = 2.5f);
        f.Analytics.Clear();
        var show = f.Ads.ShowRewarded("rv_loot");
        f.Run(1.9);
        Assert.False(show.IsCompleted);
        // The show is still open at 1.9 seconds and must have ended 0.2 later, so the wait ends
        // near 2 seconds with loadingScreenMaxTime at 2.5.
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, f.Await(show, 0.2));
        var failed = f.Analytics.Events.Single(e => e.Key == "failed display rewarded");
        Assert.Equal("Not loaded", failed.Parameters["error"]);
        Assert.Contains("no fill rewarded", f.Analytics.EventNames);
        Assert.Equal(["create loading", "destroy loading"], f.Screens.Log);
    }

    [Fact]
    public void Interstitials_are_paced_by_game_time_from_the_game_start_and_the_last_ad()
    {
        using var f = Started();
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.INTERSTITIAL), 3);
        var gameStart = f.Ads.OnGameStartTime;
        Assert.Equal(gameStart, f.Ads.LastTimeAdsSeen);
        f.Analytics.Clear();

        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, f.Await(f.Ads.ShowInterstitial("level_end")));
        // Load events are left out of the check because a refused show is still followed by a new
        // load.
        Assert.DoesNotContain(f.Analytics.EventNames, n => n.EndsWith(" interstitial") && !n.Contains("load"));

        // Waits for the rest of the 30 seconds since the game start, with 0.1 to spare. If 2
        // seconds have gone by already, this runs 28.1.
        f.Run(30 - (AdsClock.GameTime() - gameStart) + 0.1);
        var show = f.Ads.ShowInterstitial("level_end");
        f.RunUntil(() => f.Sdk.Showing is not null, 1);
        f.Sdk.CloseFullscreenAd();
        Assert.Equal(AD_STATUS.SUCCESS, f.Await(show, 1));
        Assert.Equal(AdsClock.GameTime(), f.Ads.LastTimeAdsSeen, 1);

        // Readiness is awaited first so that the refusal below can come only from the pacing and
        // not from a missing ad.
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.INTERSTITIAL), 3);
        Assert.False(f.Ads.CanDisplay(AD_TYPE.INTERSTITIAL));
        f.Run(30);
        Assert.True(f.Ads.CanDisplay(AD_TYPE.INTERSTITIAL));
    }

    [Fact]
    public void A_successful_rewarded_ad_restarts_the_interstitial_timers_and_counts()
    {
        using var f = Started();
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.REWARDED), 3);
        // 31 seconds pass the 30 second timers, so the interstitial is allowed before the rewarded
        // ad and the later refusal is due to that ad.
        f.Run(31);
        Assert.True(f.Ads.CanDisplay(AD_TYPE.INTERSTITIAL));
        var show = f.Ads.ShowRewarded("wheel");
        f.Sdk.CloseFullscreenAd();
        f.Await(show, 4);
        Assert.False(f.Ads.CanDisplay(AD_TYPE.INTERSTITIAL));
        Assert.Equal(0, f.Ads.WonGamesCount);
    }

    [Fact]
    public void The_banner_shows_and_hides_and_no_ads_refuses_it_and_takes_it_down_at_once()
    {
        using var f = Started();
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.BANNER), 3);
        var closed = new List<AD_STATUS>();
        AdsManager.OnBannerClosed += closed.Add;
        try
        {
            Assert.Equal(AD_STATUS.SUCCESS, f.Await(f.Ads.ShowBanner("")));
            Assert.NotNull(f.Sdk.VisibleBanner);

            NoAdsManager.SetNoAds(true);
            // SetNoAds is given one short step to take the visible banner down; no call to
            // HideBanner is made here.
            f.Run(0.1);
            Assert.Null(f.Sdk.VisibleBanner);
            Assert.Equal([AD_STATUS.SUCCESS], closed);
            Assert.Equal(1, PreferenceStore.GetInt(NoAdsManager.NOADS_DATASTORE));

            f.Analytics.Clear();
            // With no ads on, the refusal is FAILURE_DEFINITE, while a refusal by the timers is
            // FAILURE_RETRYABLE. The timer-only interstitial call is refused the same way.
            Assert.Equal(AD_STATUS.FAILURE_DEFINITE, f.Await(f.Ads.ShowBanner("")));
            Assert.Equal(AD_STATUS.FAILURE_DEFINITE, f.Await(f.Ads.ShowInterstitialWithTimerConditionOnly("x")));
            Assert.DoesNotContain(f.Analytics.Events, e => !e.Key.Contains("load"));
            // Rewarded ads are the player's choice and stay available.
            Assert.True(f.Ads.CanDisplay(AD_TYPE.REWARDED));
        }
        finally
        {
            AdsManager.OnBannerClosed -= closed.Add;
        }
    }

    [Fact]
    public void The_stored_no_ads_flag_is_read_once_per_run()
    {
        using var f = new AdsServicesFixture();
        // A stored 2 does not count as enabled. That first answer is remembered, so the 1 stored
        // next has no effect until ResetForTests forgets it.
        PreferenceStore.SetInt(NoAdsManager.NOADS_DATASTORE, 2);
        Assert.False(NoAdsManager.IsNoAdsEnabled());
        PreferenceStore.SetInt(NoAdsManager.NOADS_DATASTORE, 1);
        Assert.False(NoAdsManager.IsNoAdsEnabled());
        NoAdsManager.ResetForTests();
        Assert.True(NoAdsManager.IsNoAdsEnabled());
    }

    [Fact]
    public void Show_counts_survive_a_restart()
    {
        string folder;
        // The first fixture must be disposed before the second starts on the same folder, hence
        // the inner block and the folder kept outside it.
        using (var f = Started())
        {
            folder = f.DataFolderPath;
            f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.REWARDED), 3);
            var show = f.Ads.ShowRewarded("wheel");
            f.Run(6);
            f.Sdk.CloseFullscreenAd();
            Assert.Equal(AD_STATUS.SUCCESS_REWARD, f.Await(show, 1));
            PreferenceStore.Save();
        }

        using var again = Started(dataFolder: folder);
        // Read before the second run has shown an ad, so the 1 comes from the first run. The
        // second show then reports 2 as its event value.
        Assert.Equal(1, AdsEvents.AD_COUNTS[AD_TYPE.REWARDED]);
        again.RunUntil(() => again.Ads.IsAdReady(AD_TYPE.REWARDED), 3);
        var second = again.Ads.ShowRewarded("wheel");
        again.Run(6);
        again.Sdk.CloseFullscreenAd();
        again.Await(second, 1);
        Assert.Equal(2f, again.Analytics.Events.Single(e => e.Key == "success display rewarded").Value);
    }

    [Fact]
    public void Callbacks_on_a_pool_thread_still_touch_screens_and_the_reward_only_on_the_main_thread()
    {
        using var f = Started(sdk: s =>
        {
            s.callbackThread = CallbackThread.Pool;
            s.rewardedCountdownSeconds = 3;
        });
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.REWARDED), 5);
        var onMain = new List<bool>();
        var show = f.Ads.ShowRewarded("rv_loot", () => onMain.Add(MainThread.IsMainThread));
        f.RunUntil(() => f.Sdk.Showing is not null, 2);
        f.Run(3.5);
        f.Sdk.CloseFullscreenAd();
        Assert.Equal(AD_STATUS.SUCCESS_REWARD, f.Await(show, 2));
        // The show's task can complete before the reward callback has been passed to the main
        // thread, so the test waits for the entry instead of reading the list at once.
        f.RunUntil(() => onMain.Count == 1, 1);
        Assert.Equal([true], onMain);
        Assert.Contains("create waiting", f.Screens.Log);
        f.RunUntil(() => f.Screens.Log[^1] == "destroy waiting", 1);
        Assert.Equal(0, f.Screens.OffMainThread);
    }
    // A bridge that answers a status outside the known ones faults the load; the show's task
    // fails with it, but no screen may be left covering the game.
    [Fact]
    public void A_faulted_load_or_show_leaves_no_loading_or_waiting_screen_behind()
    {
        using var f = new AdsServicesFixture();
        var bridge = new ScriptedBridge { FaultRewardedLoad = true };
        // Must come before StartServices, which is why Started is not used here. The factory hands
        // out the same bridge, so the test can flip its flags while the services run.
        AdsProviders.Set(() => bridge);
        var locator = f.StartServices();
        f.RunUntil(() => locator.IsInitialized, 5);
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.INTERSTITIAL), 3);
        Assert.False(f.Ads.IsAdReady(AD_TYPE.REWARDED));

        var failedLoad = f.Ads.ShowRewarded("rv_loot");
        // No time is run before this check: the scripted load answers with a completed task, so
        // the show faults within the call itself.
        Assert.True(failedLoad.IsFaulted);
        // Cleared before time moves on, so the load that follows the faulted show reaches the real
        // bridge and succeeds.
        bridge.FaultRewardedLoad = false;
        f.Run(0.05);
        Assert.Equal(["create loading", "destroy loading"], f.Screens.Log);

        // Like a failed show, a faulted one is followed by a new load.
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.REWARDED), 3);
        f.Screens.Log.Clear();
        bridge.FaultRewardedShow = true;
        var failedShow = f.Ads.ShowRewarded("rv_loot");
        // Three seconds cover the fault after one second and the two seconds after which a waiting
        // screen would appear, so a late screen would be caught.
        f.Run(3);
        Assert.True(failedShow.IsFaulted);
        Assert.DoesNotContain("create waiting", f.Screens.Log);
    }

    /// <summary>The real bridge, with a rewarded load or show that can be made to fault.</summary>
    private sealed class ScriptedBridge : AbstractAdsProvider
    {
        private readonly ApplovinProvider _inner = new();

        public bool FaultRewardedLoad { get; set; }
        public bool FaultRewardedShow { get; set; }

        public override string Name => _inner.Name;
        public override bool IsReady => _inner.IsReady;
        public override bool IsInterstitialReady() => _inner.IsInterstitialReady();
        public override bool IsRewardedReady() => _inner.IsRewardedReady();
        public override bool IsBannerReady() => _inner.IsBannerReady();
        public override Task<bool> Init(AdsManager managerInstance) => _inner.Init(managerInstance);
        public override void SetUserConsent(bool consent) => _inner.SetUserConsent(consent);
        public override bool IsInterstitialIdSetup() => _inner.IsInterstitialIdSetup();
        public override bool IsRewardedIdSetup() => _inner.IsRewardedIdSetup();
        public override bool IsBannerIdSetup() => _inner.IsBannerIdSetup();
        public override Task<AD_STATUS> LoadInterstitial() => _inner.LoadInterstitial();
        /// <summary>
        /// C# allows the cast of 99 to an enum that does not define it. The returned task itself
        /// succeeds; the fault arises where the status is handled.
        /// </summary>
        public override Task<AD_STATUS> LoadRewarded() =>
            FaultRewardedLoad ? Task.FromResult((AD_STATUS)99) : _inner.LoadRewarded();
        public override Task<AD_STATUS> LoadBanner() => _inner.LoadBanner();
        public override Task<AD_STATUS> DisplayInterstitial() => _inner.DisplayInterstitial();
        public override Task<AD_STATUS> DisplayRewarded() => FaultRewardedShow
            ? FaultAfterASecond()
            : _inner.DisplayRewarded();

        // Longer than nothing, shorter than the waiting screen's two seconds.
        private static async Task<AD_STATUS> FaultAfterASecond()
        {
            // The delay follows AdsClock.Time, so it elapses as the fixture steps its time.
            // Throwing after the await puts the exception in the returned task and not in the
            // call.
            await Task.Delay(TimeSpan.FromSeconds(1), AdsClock.Time);
            throw new InvalidOperationException("show fault");
        }
        public override Task<AD_STATUS> DisplayBanner() => _inner.DisplayBanner();
        public override Task<AD_STATUS> HideBanner() => _inner.HideBanner();
    }
}
