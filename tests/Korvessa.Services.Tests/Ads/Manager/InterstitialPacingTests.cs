/*
 * Checks how timers and counts of won and lost games together decide whether an interstitial may
 * show. Paced starts the services and lets the timers elapse, so the count tests see only the
 * effect of the counts and the mode. InterstitialTypeMechanism holds the counts and the timer-only
 * mode, and calls made through f.Ads act on that same state.
 */
using Velgor.Services.Monetization.Ads;
using Velgor.Services.Monetization.AdType;

namespace Korvessa.Services.Tests;

public class InterstitialPacingTests
{
    /// <summary>
    /// Runs 31 seconds so that both 30 second timers have elapsed. The caller must dispose the
    /// fixture in the returned pair.
    /// </summary>
    private static (AdsServicesFixture, InterstitialTypeMechanism) Paced(Action<AdsConfigProvider> config)
    {
        var f = new AdsServicesFixture(config: config);
        var locator = f.StartServices();
        f.RunUntil(() => locator.IsInitialized, 5);
        f.Run(31);
        return (f, (InterstitialTypeMechanism)f.Ads.GetMechanism(AD_TYPE.INTERSTITIAL)!);
    }

    // 'W' won, 'L' lost; then whether the display check allows a show after that game.
    [Theory]
    [InlineData(true, "W", false)]
    [InlineData(true, "WW", true)]
    [InlineData(true, "WL", false)]
    [InlineData(true, "WLL", false)]
    [InlineData(true, "WLLL", true)]
    [InlineData(false, "L", false)]
    [InlineData(false, "LL", false)]
    [InlineData(false, "LLL", true)]
    [InlineData(false, "LLW", true)]
    public void Game_counts_decide_with_the_timers_elapsed(bool timersAndGamesMode, string games, bool allowed)
    {
        var (f, mechanism) = Paced(c =>
        {
            // With the timers-and-games mode on, WLL is refused (1 win, 2 losses, 3 games) and
            // WLLL reaches both 3 losses and 4 games. With it off, LLW is allowed although it
            // reaches no limit, while a lost game has to wait for the third loss.
            c.wonGamesCountBetweenAds = 2;
            c.lostGamesCountBetweenAds = 3;
            c.gamesCountBetweenAds = 4;
            c.onlyPrintAfterLoseWhenMaxLoseReached = true;
            c.printWhenTimersAndGamesConditionsAreFulfilled = timersAndGamesMode;
        });
        using (f)
        {
            // The last game is left out because the DisplayAdAfter call counts it itself: for WW
            // the loop adds one win and the call brings it to 2.
            foreach (var game in games[..^1])
            {
                if (game == 'W') mechanism.WonGamesCount++;
                else mechanism.LostGamesCount++;
            }
            var last = games[^1] == 'W' ? mechanism.DisplayAdAfterWonGame("level_end") : mechanism.DisplayAdAfterLostGame("level_end");
            // A refused show completes without an ad, and an allowed one stays open until the ad
            // is closed, so either ends the wait.
            f.RunUntil(() => last.IsCompleted || f.Sdk.Showing is not null, 3);
            Assert.Equal(allowed, f.Sdk.Showing is not null);
            f.Sdk.CloseFullscreenAd();
            var status = f.Await(last, 1);
            Assert.Equal(allowed ? AD_STATUS.SUCCESS : AD_STATUS.FAILURE_RETRYABLE, status);
        }
    }

    [Fact]
    public void Timer_only_mode_ignores_the_game_counts_and_stays_until_a_won_or_lost_call()
    {
        var (f, mechanism) = Paced(c =>
        {
            c.wonGamesCountBetweenAds = 2;
            c.lostGamesCountBetweenAds = 3;
            c.gamesCountBetweenAds = 5;
        });
        using (f)
        {
            Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, mechanism.CanDisplay());
            var show = f.Ads.ShowInterstitialWithTimerConditionOnly("menu");
            f.RunUntil(() => f.Sdk.Showing is not null, 3);
            f.Sdk.CloseFullscreenAd();
            Assert.Equal(AD_STATUS.SUCCESS, f.Await(show, 1));

            f.Run(31);
            // The counts are still zero, so this success shows that the timer-only mode outlives
            // the show that set it.
            Assert.Equal(AD_STATUS.SUCCESS, mechanism.CanDisplay());
            // The result is not awaited, as only the switch back to counting matters: one win is
            // below the limit of 2.
            f.Ads.ShowInterstitialAfterWonGame("level_end");
            Assert.Equal(AD_STATUS.FAILURE_RETRYABLE, mechanism.CanDisplay());
        }
    }

    [Fact]
    public void The_first_ad_timer_latches_once_elapsed()
    {
        var f = new AdsServicesFixture();
        using (f)
        {
            var locator = f.StartServices();
            f.RunUntil(() => locator.IsInitialized, 5);
            var mechanism = (InterstitialTypeMechanism)f.Ads.GetMechanism(AD_TYPE.INTERSTITIAL)!;
            f.Run(10);
            Assert.False(mechanism.IsTimeSinceStartupElapsed());
            f.Run(21);
            Assert.True(mechanism.IsTimeSinceStartupElapsed());
            // Restarts the timer between two ads but leaves the first-ad timer elapsed.
            mechanism.ResetConditionalParametersAfterDisplay();
            Assert.True(mechanism.IsTimeSinceStartupElapsed());
            Assert.False(mechanism.IsTimeBetweenTwoAdsElapsed());
        }
    }
}
