/*
 * Checks the mechanisms for interstitial, rewarded and banner ads against the scripted SDK. Load
 * and Display return tasks that SDK callbacks complete, and those callbacks fire when a test
 * advances the fake clock or closes the ad. Fills take one second in the fixture, so a load is
 * followed by an advance of 1 before its answer is read. The calls recorded by the SDK show
 * whether a request was shared, repeated or refused.
 */
using Velgor.ApplovinMax;
using Velgor.Services.Monetization.Ads;

using static Korvessa.Services.Tests.TaskAssert;

namespace Korvessa.Services.Tests;

public class SdkMechanismTests
{
    [Fact]
    public void Two_loads_before_the_answer_share_one_request_and_one_result()
    {
        using var f = new SdkFixture();
        var mechanism = new InterstitialMechanism(f.Sdk, "inter-1");

        var first = mechanism.Load();
        var second = mechanism.Load();
        Assert.Same(first, second);
        Assert.False(first.IsCompleted);

        f.Advance(1);
        Assert.Equal(AD_STATUS.SUCCESS, Done(first));
        Assert.Equal(1, f.Sdk.CountCalls("LoadInterstitial"));
        Assert.True(mechanism.IsReady());
    }

    [Fact]
    public void A_failed_load_is_cleared_so_the_next_load_asks_the_sdk_again()
    {
        using var f = new SdkFixture(s => s.interstitial.outcome = AdLoadOutcome.NoFill);
        var mechanism = new InterstitialMechanism(f.Sdk, "inter-1");

        var failed = mechanism.Load();
        f.Advance(1);
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, Done(failed));
        Assert.False(mechanism.IsReady());

        // The SDK reads its settings at each load, so changing the outcome here affects the retry
        // and not the load that has already failed.
        f.Sdk.Settings.interstitial.outcome = AdLoadOutcome.Fill;
        var retry = mechanism.Load();
        Assert.NotSame(failed, retry);
        f.Advance(1);
        Assert.Equal(AD_STATUS.SUCCESS, Done(retry));
        Assert.Equal(2, f.Sdk.CountCalls("LoadInterstitial"));
    }

    [Fact]
    public void An_expired_ad_does_not_keep_answering_its_old_loaded_result()
    {
        using var f = new SdkFixture(s =>
        {
            // The ad fills at 1 s and expires 5 s later, which is what the two advances below step
            // through.
            s.rewarded.outcome = AdLoadOutcome.Expires;
            s.rewarded.expireAfterSeconds = 5;
        });
        var mechanism = new RewardedMechanism(f.Sdk, "rv-1", 3);

        var load = mechanism.Load();
        f.Advance(1);
        Assert.Equal(AD_STATUS.SUCCESS, Done(load));
        f.Advance(5);
        Assert.False(mechanism.IsReady());

        var reload = mechanism.Load();
        // A pending task shows that the expiry cleared the stored success. Otherwise this load
        // would return the old finished task and the SDK would not be asked a second time.
        Assert.False(reload.IsCompleted);
        Assert.Equal(2, f.Sdk.CountCalls("LoadRewarded"));
    }

    [Fact]
    public void Formats_without_an_ad_unit_or_not_ready_are_refused_without_calling_the_sdk()
    {
        using var f = new SdkFixture();
        var unset = new InterstitialMechanism(f.Sdk, "");
        var notLoaded = new InterstitialMechanism(f.Sdk, "inter-1");

        // A missing ad unit cannot be cured by trying again, so both calls answer definite
        // failure. An ad that is merely not loaded answers retryable.
        Assert.Equal(AD_STATUS.FAILURE_DEFINITE, Done(unset.Load()));
        Assert.Equal(AD_STATUS.FAILURE_DEFINITE, Done(unset.Display()));
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, Done(notLoaded.Display()));
        Assert.Empty(f.Sdk.Calls);
    }

    [Fact]
    public void An_interstitial_show_completes_when_the_player_closes_it()
    {
        using var f = new SdkFixture();
        var mechanism = new InterstitialMechanism(f.Sdk, "inter-1");
        var started = 0;
        mechanism.Started += () => started++;
        mechanism.Load();
        f.Advance(1);

        var show = mechanism.Display();
        Assert.NotNull(f.Sdk.Showing);
        Assert.Equal(1, started);
        // The show has started but its task stays open until the player closes the ad, so the
        // answer cannot be taken for the start of the display.
        Assert.False(show.IsCompleted);

        Assert.True(f.Sdk.CloseFullscreenAd());
        Assert.Equal(AD_STATUS.SUCCESS, Done(show));
        // A shown ad is used up, so another load is needed before the next show.
        Assert.False(mechanism.IsReady());
    }

    [Fact]
    public void A_display_failure_answers_retryable()
    {
        using var f = new SdkFixture(s => s.interstitial.failDisplay = true);
        var mechanism = new InterstitialMechanism(f.Sdk, "inter-1");
        mechanism.Load();
        f.Advance(1);

        // The load succeeds and only the display fails. The answer is there at once, without any
        // close.
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, Done(mechanism.Display()));
        Assert.Null(f.Sdk.Showing);
    }

    // Watched seconds before the close, and how late the network's reward comes after it
    // (-1: at the end of the countdown while the ad is on screen).
    [Theory]
    [InlineData(6, -1, AD_STATUS.SUCCESS_REWARD)]
    [InlineData(2, -1, AD_STATUS.SUCCESS)]
    [InlineData(2, 1, AD_STATUS.SUCCESS_REWARD)]
    [InlineData(2, 2.9, AD_STATUS.SUCCESS_REWARD)]
    [InlineData(2, 4, AD_STATUS.SUCCESS)]
    public async Task A_rewarded_show_is_rewarded_when_the_reward_comes_before_or_soon_after_the_close(
        double watched, double lateReward, AD_STATUS expected)
    {
        using var f = new SdkFixture(s =>
        {
            s.rewardedCountdownSeconds = 5;
            s.lateRewardSeconds = (float)lateReward;
        });
        // After a close without a reward, the mechanism holds its answer back for up to 3 s in
        // case the reward still arrives.
        var mechanism = new RewardedMechanism(f.Sdk, "rv-1", delayToRewardUser: 3);
        var load = mechanism.Load();
        f.Advance(1);
        Assert.Equal(AD_STATUS.SUCCESS, await load);

        var show = mechanism.Display();
        f.Advance(watched);
        f.Sdk.CloseFullscreenAd();
        // Only the case with 6 s watched passes the 5 s countdown and has its reward before the
        // close.
        if (lateReward < 0 && watched >= 5)
        {
            // The reward came first: the answer is there at the close, without the wait.
            Assert.Equal(expected, Done(show));
            return;
        }
        Assert.False(show.IsCompleted);
        // The first step brings the late reward and the second lets the waiting time run out. A
        // reward 1 or 2.9 s after the close falls inside the 3 s and counts; at 4 s the wait is
        // already over and the answer is plain success. With -1 no reward comes, so the first step
        // is zero.
        f.Advance(Math.Max(lateReward, 0));
        f.Advance(3);
        // The end of the wait may continue on another thread, so the answer is awaited for a
        // moment instead of being read at once.
        Assert.Equal(expected, await Soon(show));
    }

    [Fact]
    public void The_banner_is_ready_only_after_it_loaded_and_is_shown_once_until_hidden()
    {
        using var f = new SdkFixture(s => s.banner.outcome = AdLoadOutcome.NoFill);
        var banner = new BannerMechanism(f.Sdk, "banner-1", BannerPosition.TOP);

        var failed = banner.Load();
        Assert.Contains(f.Sdk.Calls, c => c.Name == "CreateBanner" && Equals(c.Args[1], BannerSide.TopCenter));
        f.Advance(1);
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, Done(failed));
        Assert.False(banner.IsReady());
        // After the failed load, Display refuses with a retryable failure and does not call
        // ShowBanner, as the count of 1 further down confirms.
        Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, Done(banner.Display()));

        f.Sdk.Settings.banner.outcome = AdLoadOutcome.Fill;
        var load = banner.Load();
        f.Advance(1);
        Assert.Equal(AD_STATUS.SUCCESS, Done(load));
        Assert.True(banner.IsReady());

        var show = banner.Display();
        Assert.Equal(AD_STATUS.SUCCESS, Done(show));
        // While the banner is visible, a second Display hands back the first task and sends no new
        // call to the SDK.
        Assert.Same(show, banner.Display());
        Assert.Equal(1, f.Sdk.CountCalls("ShowBanner"));
        Assert.Equal(("banner-1", BannerSide.TopCenter), f.Sdk.VisibleBanner);

        Assert.Equal(AD_STATUS.SUCCESS, Done(banner.Hide()));
        Assert.Null(f.Sdk.VisibleBanner);
        // Hide clears the stored show, so this Display starts a new one with its own task.
        Assert.NotSame(show, banner.Display());
    }
}
