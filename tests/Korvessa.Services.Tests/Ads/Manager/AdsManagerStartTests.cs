/*
 * Covers how the ads service starts: when it reports back to the locator, what makes it fail and
 * what it sends to analytics on the way. Each test shapes the scripted SDK, the configuration or
 * the provider first, calls StartServices, and then moves the fake clock to just before and just
 * after the moment of interest. The timings build on the fixture's defaults, an SDK start of 0.5 s
 * and a fill time of 1 s. Unless a test says otherwise the player is outside Europe, so consent
 * succeeds at once and does not delay the ads.
 */
using Korvessa.Engine;
using Velgor.ApplovinMax;
using Velgor.ServicesManagerNS;
using Velgor.Services.Monetization.Ads;
using Velgor.Services.Monetization.AdType;

namespace Korvessa.Services.Tests;

public class AdsManagerStartTests
{
    [Fact]
    public void The_service_starts_the_bridge_in_the_background_and_reports_after_the_first_load()
    {
        using var f = new AdsServicesFixture();
        var locator = f.StartServices();
        Assert.Equal(ServiceStatus.IN_PROGRESS, locator.GetServiceStatus<AdsManager>());
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<Velgor.Services.ExternalServices.GDPR.GDPRManager>());

        // Covers the SDK's 0.5 s start but not the 1 s fill, so the SDK is up while the locator
        // still waits for a first load.
        f.Run(0.5);
        Assert.True(f.Sdk.IsInitialized);
        Assert.False(locator.IsInitialized);

        f.RunUntil(() => locator.IsInitialized, 3);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AdsManager>());
        Assert.True(f.Ads.IsInitialized);
        Assert.Equal(new[] { "initialize ad provider", "initialize ad provider" },
            f.Analytics.EventNames.Where(n => n == "initialize ad provider"));
        // Both stages share one event name and differ only in the state parameter.
        Assert.Equal(["START", "DONE"], f.Analytics.Events.Where(e => e.Key == "initialize ad provider").Select(e => e.Parameters["state"]));
        Assert.Equal(1, f.Sdk.CountCalls("InitializeSdk"));
        // One loaded format is enough here, whichever it is.
        Assert.True(f.Ads.IsAdReady(AD_TYPE.INTERSTITIAL) || f.Ads.IsAdReady(AD_TYPE.REWARDED) || f.Ads.IsAdReady(AD_TYPE.BANNER));
    }

    [Fact]
    public void Init_answers_in_progress_while_starting_and_success_once_started()
    {
        using var f = new AdsServicesFixture();
        f.StartServices();
        // A repeated Init only reports the current state; the count at the end proves that it does
        // not start the SDK again.
        Assert.Equal(ServiceStatus.IN_PROGRESS, f.Ads.Init());
        f.RunUntil(() => f.Ads.IsInitialized && f.Locator!.IsInitialized, 5);
        Assert.Equal(ServiceStatus.SUCCESS, f.Ads.Init());
        Assert.Equal(1, f.Sdk.CountCalls("InitializeSdk"));
    }

    [Fact]
    public void With_a_splash_time_out_the_start_reports_when_it_runs_out_and_the_loads_go_on()
    {
        using var f = new AdsServicesFixture(
            sdk: s =>
            {
                s.interstitial.outcome = AdLoadOutcome.NeverAnswers;
                s.rewarded.outcome = AdLoadOutcome.AnswersLate;
                s.rewarded.lateDelaySeconds = 10;
                s.banner.outcome = AdLoadOutcome.NeverAnswers;
            },
            config: c => c.splashScreenAdsLoadingTimeout = 2.5f);
        var locator = f.StartServices();

        // The time-out runs from the end of the SDK start, so 0.5 + 2.5 = 3.0 s. At 2.9 s the
        // service must still be waiting, and the next 0.3 s must release it.
        f.Run(2.9);
        Assert.False(locator.IsInitialized);
        f.RunUntil(() => locator.IsInitialized, 0.3);
        Assert.False(f.Ads.IsAdReady(AD_TYPE.REWARDED));

        // The late answer still arrives after the service has reported, so the time-out ends the
        // waiting and not the load itself.
        f.RunUntil(() => f.Ads.IsAdReady(AD_TYPE.REWARDED), 12);
    }

    [Fact]
    public void A_bridge_that_cannot_start_makes_the_service_fail_instead_of_succeeding()
    {
        using var f = new AdsServicesFixture();
        // The provider gets no configuration and so cannot start. It is set after the fixture's
        // constructor, which restores the default provider, and before the services ask for one.
        AdsProviders.Set(() => new ApplovinProvider(f.Sdk, () => null));
        using var log = Log.Capture();
        var locator = f.StartServices();

        f.RunUntil(() => locator.IsInitialized, 2);
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AdsManager>());
        Assert.False(f.Ads.IsInitialized);
        Assert.Equal(["START", "FAILED"], f.Analytics.Events.Where(e => e.Key == "initialize ad provider").Select(e => e.Parameters["state"]));
    }

    [Fact]
    public void A_silent_sdk_cannot_hold_the_service_chain_for_ever()
    {
        // The negative delay stands for an SDK that never reports its start, which leaves the 5 s
        // provider time-out as the only way out.
        using var f = new AdsServicesFixture(sdk: s => s.startDelaySeconds = -1, config: c => c.providerStartTimeout = 5);
        var locator = f.StartServices();

        f.Run(4.9);
        Assert.False(locator.IsInitialized);
        f.RunUntil(() => locator.IsInitialized, 0.3);
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AdsManager>());
        // Showing an ad after the failed start must complete with a retryable status and not leave
        // the caller waiting.
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, f.Await(f.Ads.ShowRewarded("rv_loot")));
    }

    [Fact]
    public void No_ad_unit_at_all_still_starts_and_every_load_is_refused_for_good()
    {
        using var f = new AdsServicesFixture();
        // A fresh configuration has no ad unit ids, which is logged but does not count as a failed
        // start.
        AdsProviders.Set(() => new ApplovinProvider(f.Sdk, () => new ApplovinMAXConfig()));
        using var log = Log.Capture();
        var locator = f.StartServices();

        f.RunUntil(() => locator.IsInitialized, 2);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<AdsManager>());
        Assert.True(f.Ads.IsInitialized);
        Assert.True(log.Contains("Some AppLovin Ads Ids are missing, make sure to fill all the required fields"));
        // Refused for good, because a retry cannot supply a missing id; the zero count below shows
        // that the SDK is not even asked.
        Assert.Equal(AD_STATUS.FAILURE_DEFINITE, f.Await(f.Ads.GetMechanism(AD_TYPE.REWARDED)!.LoadAd()));
        Assert.Equal(0, f.Sdk.CountCalls("LoadRewarded"));
    }

    [Fact]
    public void A_configuration_without_a_loading_screen_fails_the_start_with_its_two_errors()
    {
        using var f = new AdsServicesFixture(config: c => c.loadingScreenPrefab = null);
        using var log = Log.Capture();
        var locator = f.StartServices();

        // The failure is there before any frame has run, since the configuration is checked ahead
        // of the bridge.
        Assert.Equal(ServiceStatus.FAILURE, locator.GetServiceStatus<AdsManager>());
        Assert.True(log.Contains("ADS CONFIG : NO PREFAB HAS BEEN FOUND FOR THE LOADING SCREEN"));
        // Only the missing screen may be named; the second expected error is the general one about
        // the set-up.
        Assert.False(log.Contains("ADS CONFIG : NO PREFAB HAS BEEN FOUND FOR THE REWARD WAITING SCREEN"));
        Assert.True(log.Contains("[AdsManager.Init] The configuration is not correctly setup"));
        Assert.Equal(0, f.Sdk.CountCalls("InitializeSdk"));
    }

    [Fact]
    public void Readiness_of_an_unknown_format_is_an_argument_error_naming_the_parameter()
    {
        using var f = new AdsServicesFixture();
        f.StartServices();
        // CROSS_PROMO is a member of the enum but not a format whose readiness can be asked for.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => f.Ads.IsAdReady(AD_TYPE.CROSS_PROMO));
        Assert.Equal("adType", error.ParamName);
    }

    [Fact]
    public void Back_off_loading_raises_the_loaded_event_and_its_analytics_once_per_attempt()
    {
        // Interstitial and banner never answer, which leaves the rewarded run to decide when the
        // start ends. After a failure the wait is 0.5 s, then twice that: the first attempt fails
        // at 1.5 s and the next starts at 2.0, that one fails at 3.0 and the last starts at 4.0.
        using var f = new AdsServicesFixture(
            sdk: s =>
            {
                s.rewarded.outcome = AdLoadOutcome.NoFill;
                s.interstitial.outcome = AdLoadOutcome.NeverAnswers;
                s.banner.outcome = AdLoadOutcome.NeverAnswers;
            },
            config: c => c.rewardedLoadingConfig = new RewardedLoadingConfig { maximumRepetition = 3, initialTimeToWait = 0.5f, multiplier = 2 });
        var statuses = new List<AD_STATUS>();
        void OnLoaded(AD_STATUS s)
        {
            lock (statuses) statuses.Add(s);
        }
        // The event is static and outlives the fixture, hence the removal in the finally block;
        // otherwise the handler would go on collecting from later tests.
        AdsManager.OnRewardedLoaded += OnLoaded;
        try
        {
            var locator = f.StartServices();
            // Attempts start at 0.5, 2.0 and 4.0 s and each fails 1 s later; the third ends the run.
            f.Run(4.9);
            // At 4.9 s the third attempt is still open; it fails at 5.0 s, inside the 0.4 s
            // allowed next.
            Assert.False(locator.IsInitialized);
            f.RunUntil(() => locator.IsInitialized, 0.4);

            Assert.Equal([AD_STATUS.FAILURE_RETRYABLE, AD_STATUS.FAILURE_RETRYABLE, AD_STATUS.FAILURE_RETRYABLE], statuses);
            var rewarded = f.Analytics.Events.Where(e => e.Key.EndsWith(" rewarded")).ToList();
            Assert.Equal(["start load", "retry load", "failed load", "retry load", "failed load", "retry load", "failed load"],
                rewarded.Select(e => e.Key[..^" rewarded".Length]));
            // The first attempt is sent as a retry with index 0 too, so three attempts give three
            // retry events after one start event.
            Assert.Equal(new object?[] { 0, 1, 2 }, rewarded.Where(e => e.Key == "retry load rewarded").Select(e => e.Parameters["index"]));
            var failed = rewarded.Where(e => e.Key == "failed load rewarded").ToList();
            Assert.Equal(new object?[] { 0, 1, 2 }, failed.Select(e => e.Parameters["retry"]));
            Assert.All(failed, e => Assert.Equal("Not tracked", e.Parameters["error"]));
            // Response times count from the run's first attempt, waits included.
            Assert.Equal(new[] { 1000, 2500, 4500 }, failed.Select(e => (int)e.Parameters["response time"]!).Select(ms => (int)Math.Round(ms / 50.0) * 50));
            Assert.Equal(["ad_event_status", "ad_event_action", "ad_type", "retry", "error", "response time"], failed[0].Parameters.Keys);
        }
        finally
        {
            AdsManager.OnRewardedLoaded -= OnLoaded;
        }
    }
}
