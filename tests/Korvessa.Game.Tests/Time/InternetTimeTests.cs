/*
 * Drives the InternetTime component through first syncs, pauses, an ad, failing sites and
 * time-outs, against a local server whose clock runs an hour ahead of a fake device clock. Tests
 * build the component through the base fixture, step frames, then compare Reports, which the
 * component's events fill in order: "failed", "out of sync", or "sync" with the seconds away, the
 * first-sync flag and the previous state. Seconds of -1 mean there was no pause to measure from.
 * Frame time, the device clock and the wall clock move independently: a frame delta of 0 holds
 * request time-outs still, and the device clock moves only through Clock.Advance.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class InternetTimeTests : InternetTimeFixture
{
    [Fact]
    public void The_first_sync_takes_the_sites_date_as_the_trusted_time_and_reports_no_absence()
    {
        // The single path is repeated over all eight entries, so the randomly chosen start site
        // makes no difference.
        var internet = Build(Sites(5f, "/ok"));
        Assert.Null(internet.GetInternetTime());

        StepUntil(() => Reports.Count > 0);

        Assert.Equal(["sync -1 True OutOfSync"], Reports);
        Assert.Equal(SyncState.InSync, internet.CurrentState);
        Assert.False(internet.Refreshing);
        // WebNow is an hour ahead of the device, so equality shows the time came from the Date
        // header. The header carries whole seconds only; exact equality holds because the fake
        // clock starts on a whole second.
        Assert.Equal(WebNow, internet.GetInternetTime());
        Assert.Equal(DateTimeKind.Utc, internet.GetInternetTime()!.Value.Kind);
        Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal(WebNow, internet.GetInternetTime()); // the offset holds, the device clock runs
    }

    [Fact]
    public void A_pause_in_sync_then_a_resume_two_minutes_later_reports_the_absence_on_the_trusted_clock()
    {
        var internet = Build(Sites(5f, "/ok"));
        StepUntil(() => internet.Synched);
        var pausedAt = internet.GetInternetTime();

        Application.SetPaused(true);
        Assert.Equal(SyncState.OutOfSync, internet.CurrentState);
        Assert.True(internet.Refreshing);
        Assert.Null(internet.GetInternetTime());
        Assert.Equal(pausedAt, internet.GetLastSyncTime()); // what a save during the pause is stamped with
        Clock.Advance(TimeSpan.FromSeconds(120));
        Application.SetPaused(false);
        StepUntil(() => Reports.Count == 3);

        // Trusted time was 09:00:00 at the pause and 09:02:00 at the sync, hence 120. The flag is
        // False because a sync had already succeeded, and the previous state is the one the pause
        // left behind.
        Assert.Equal(["sync -1 True OutOfSync", "out of sync", "sync 120 False OutOfSync"], Reports);
        Assert.True(internet.Synched);
        Assert.Equal(WebNow, internet.GetLastSyncTime());
    }

    [Fact]
    public void A_pause_while_out_of_sync_keeps_no_pause_time_so_the_next_sync_reports_none()
    {
        var internet = Build(Sites(5f, "/ok"));
        Application.SetPaused(true); // before the first sync has run
        Assert.Null(internet.GetLastSyncTime());
        Clock.Advance(TimeSpan.FromMinutes(5));
        Application.SetPaused(false);
        StepUntil(() => internet.Synched);

        // No trusted time existed at the pause, so the five minutes away cannot be measured: the
        // sync reports -1 and still counts as the first.
        Assert.Equal(["out of sync", "sync -1 True OutOfSync"], Reports);
    }

    [Fact]
    public void A_resume_during_an_ad_stays_uncertain_and_its_sync_reports_that_it_came_from_an_ad()
    {
        var internet = Build(Sites(5f, "/ok"), withBlocker: true);
        StepUntil(() => internet.Synched);
        // The blocker must be seen to go before the ad starts, otherwise the later checks that it
        // is hidden would say nothing about the resume.
        StepUntil(() => !Blocker!.BlockerShown);

        // The ad start has to come before the pause: it is what turns the state to Incertain where
        // a plain pause gives OutOfSync.
        AdManager.OnAdStart();
        Application.SetPaused(true);
        Assert.Equal(SyncState.Incertain, internet.CurrentState);
        Assert.True(internet.SynchedOrIncertain);
        Clock.Advance(TimeSpan.FromMinutes(2));
        Application.SetPaused(false);
        Assert.False(Blocker!.BlockerShown); // the ad's return is not an absence: nothing covers the game
        StepUntil(() => Reports.Count == 3);

        // The seconds are measured as after any pause; only the previous state lets a listener
        // tell an ad from an absence.
        Assert.Equal("sync 120 False Incertain", Reports[^1]);
        Assert.False(Blocker.BlockerShown);
        Assert.True(internet.Synched);
    }

    [Fact]
    public void Four_consecutive_sites_are_tried_from_a_random_one_wrapping_round_the_list_then_the_sync_fails()
    {
        // None of these paths has a case of its own in the server, so each is answered with 500,
        // while the distinct names keep the order of the attempts readable.
        var paths = Enumerable.Range(0, InternetTimeSettings.SiteCount).Select(i => "/fail" + i).ToArray();
        var internet = Build(Sites(5f, paths));
        // The seed is set twice: once to draw the start index the component will draw, then again
        // to rewind the generator for it. This works because the component's sync only begins in
        // the next frame and nothing else may draw in between.
        SharedRandom.InitState(11);
        var start = SharedRandom.Range(0, InternetTimeSettings.SiteCount);
        SharedRandom.InitState(11);

        StepUntil(() => Reports.Count > 0);

        Assert.Equal(["failed"], Reports);
        Assert.Equal(SyncState.OutOfSync, internet.CurrentState);
        Assert.False(internet.Refreshing);
        // With eight paths a start of 6 gives /fail6, /fail7, /fail0, /fail1.
        var tried = Enumerable.Range(0, 4).Select(i => Site(paths[(start + i) % paths.Length])).ToArray();
        var events = Sent("FetchTimeFailed").ToArray();
        Assert.Equal(tried, events.Select(e => (string)e.Parameters!["Provider"]!));
        Assert.Equal([1, 2, 3, 4], events.Select(e => (int)e.Parameters!["Attempt"]!));
        Assert.All(events, e => Assert.Equal("ProtocolError", e.Parameters!["Status"]));
        Assert.All(events, e => Assert.Equal("ReachableViaLocalAreaNetwork", e.Parameters!["InternetState"]));
        Assert.Equal(tried.Select(t => new Uri(t).AbsolutePath), Server.Requests.Select(r => r.Path));
        Assert.All(Server.Requests, r => Assert.Equal("HEAD", r.Method));
    }

    [Fact]
    public void A_date_that_does_not_parse_fails_its_attempt_with_the_errors_name_and_the_next_site_is_asked()
    {
        var internet = Build(Sites(5f, "/baddate", "/ok"));
        SharedRandom.InitState(3);

        StepUntil(() => internet.Synched);

        var failures = Sent("FetchTimeFailed").ToArray();
        // The two paths alternate through the list, so a sync starting on /baddate fails once and
        // finds /ok next, and one starting on /ok does not fail. Two failures in a row cannot
        // happen.
        Assert.InRange(failures.Length, 0, 1);
        Assert.All(failures, f => Assert.Equal(nameof(FormatException), f.Parameters!["Status"]));
        Assert.Equal(failures.Length + 1, Server.Requests.Count);
        Assert.Equal(WebNow, internet.GetInternetTime());
    }

    [Fact]
    public void Sites_that_hang_are_given_up_after_the_time_out_and_the_blocker_goes()
    {
        var internet = Build(Sites(0.5f, "/hang"), withBlocker: true);

        // Frames of 0.1 s: each site is given up after five of them, with no wait on the wall clock.
        StepUntil(() => Reports.Count > 0, delta: 0.1f);

        Assert.Equal(["failed"], Reports);
        var events = Sent("FetchTimeFailed").ToArray();
        Assert.Equal(4, events.Length);
        // A site that never answers counts as a connection error, unlike the 500 answers, which
        // count as protocol errors.
        Assert.All(events, e => Assert.Equal("ConnectionError", e.Parameters!["Status"]));
        // Four sites at 0.5 s each take at least 2 s of frame time.
        Assert.True(Time.unscaledTime >= 4 * 0.5f);
        Assert.False(Blocker!.BlockerShown);
        Assert.Null(internet.GetInternetTime());
    }

    [Fact]
    public void Without_a_network_the_sync_fails_at_once_and_asks_no_site()
    {
        // The fixture's constructor has made the network reachable, so this must follow it and
        // precede the first frame, in which the sync starts.
        Reachability.Override = NetworkReachability.NotReachable;
        var internet = Build(Sites(5f, "/ok"), withBlocker: true);

        EngineLoop.Step(0.1f);

        Assert.Equal(["failed"], Reports);
        Assert.Empty(Server.Requests);
        Assert.False(internet.Refreshing);
        Assert.False(Blocker!.BlockerShown);
    }

    [Fact]
    public void Only_one_sync_runs_at_a_time_and_a_pause_drops_the_one_under_way()
    {
        var internet = Build(Sites(0.5f, "/hang"));
        EngineLoop.Step(0f);
        // Waits until the server has really received the request, so the calls below meet a sync
        // that is under way.
        StepUntil(() => Server.Requests.Count == 1);

        internet.RefreshTime();
        internet.RefreshTime();
        Assert.Single(Server.Requests);
        Application.SetPaused(true);
        Assert.False(internet.Synchronising);
        Assert.Empty(Sent("FetchTimeFailed")); // dropped, not failed
        Application.SetPaused(false); // a fresh sync, on its own
        // No site answers here, so only advancing frame time can end the attempts.
        StepUntil(() => Reports.Contains("failed"), delta: 0.1f);

        Assert.Equal(["out of sync", "failed"], Reports);
        // Attempts run from 1 to 4 just once: the dropped sync left no event and the fresh one
        // started counting again.
        Assert.Equal([1, 2, 3, 4], Sent("FetchTimeFailed").Select(e => (int)e.Parameters!["Attempt"]!));
    }

    [Fact]
    public void On_the_machines_clock_the_sync_asks_no_site_and_reports_a_first_sync_on_the_next_frame()
    {
        var settings = Sites(5f, "/ok");
        settings.UseMachineTime = true;
        var internet = Build(settings);
        EngineLoop.Step(0.1f);
        Assert.Empty(Reports);

        EngineLoop.Step(0.1f);

        Assert.Equal(["sync -1 True OutOfSync"], Reports);
        Assert.True(internet.Synched);
        // This is the device clock itself, without the hour that a site's answer would have added.
        Assert.Equal(Clock.GetUtcNow().UtcDateTime, internet.GetInternetTime());
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_refresh_while_in_sync_reports_again_at_once_from_in_sync()
    {
        var internet = Build(Sites(5f, "/ok"));
        StepUntil(() => internet.Synched);

        internet.RefreshTime();

        // No frame is stepped after RefreshTime, so the second report was raised inside the call.
        // It says -1 because there was no pause, and False because it is not the first sync.
        Assert.Equal(["sync -1 True OutOfSync", "sync -1 False InSync"], Reports);
    }
}
