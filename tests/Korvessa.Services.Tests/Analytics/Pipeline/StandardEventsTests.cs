/*
 * Checks the standard level, menu, popup and performance events end to end: a real AnalyticsCenter
 * passes them to one provider that records what it receives. StartHub puts the hub, sessions and
 * data cache into the static StandardEventServices, which is how the static event classes under
 * test find them, so it must run before an event is raised and again after a Reset. Each test
 * raises events, then reads them through Events or Sent, which first step the pipeline until both
 * queues are empty.
 */
using Velgor.Analytics;

namespace Korvessa.Services.Tests;

public sealed class StandardEventsTests : PipelineFixture
{
    private readonly RecordingProvider _recorder = new("Recorder");
    private AnalyticsCenter _hub = null!;

    public StandardEventsTests() => StartHub();

    private void StartHub()
    {
        AnalyticsProviderConfig.Instance = new AnalyticsProviderConfig { configurations = [new NamedTemplate("Recorder")] };
        _hub = new AnalyticsCenter([() => _recorder]) { Clock = Clock, Sessions = Sessions };
        _hub.Init();
        StandardEventServices.Hub = _hub;
        StandardEventServices.Sessions = Sessions;
        StandardEventServices.DataCache = DataCache;
    }

    /// <summary>
    /// Items travel over several frames, so reading without this wait could miss the last ones. The
    /// list grows through a test; clearing _recorder.Received empties it for the next phase.
    /// </summary>
    private List<ReceivedItem> Events()
    {
        StepUntil(() => _hub.PendingCount == 0 && _recorder.PendingCount == 0, what: "the queues drained");
        return [.. _recorder.Events];
    }

    private List<(string? Key, float Value)> Sent() => [.. Events().Select(e => (e.Key, e.Value))];

    [Fact]
    public void A_first_level_counts_an_attempt_and_replaying_it_counts_retries_also_after_a_restart()
    {
        ArcadeGameEvents.StartGame("campaign", 1);
        ArcadeGameEvents.EndGameSuccess(10);
        var first = Events();
        // Completing a level for the first time adds game_attempt and game_reached after end_game;
        // their order is pinned here too.
        Assert.Equal([("start_game", 1f), ("end_game", 1f), ("game_attempt", 1f), ("game_reached", 1f)], first.Select(e => (e.Key, e.Value)));
        Assert.Equal(("NONE", 1, 0), (first[0].Parameters!["skin_name"], first[0].Parameters!["attempt"], first[0].Parameters!["retry"]));
        Assert.Equal(("COMPLETE", "NONE", 100, 10f), (first[1].Parameters!["status"], first[1].Parameters!["death_item"], first[1].Parameters!["completion"], first[1].Parameters!["score"]));
        Assert.Contains(_recorder.Received, r => r.Type == AnalyticsItemType.USER_PROPERTY && r.Key == "game reached" && (int)r.PropertyValue! == 1);

        _recorder.Received.Clear();
        // The caller's "attempt" of 99 must lose to the tracker's own value, while the unknown key
        // "boost" passes through. The level is already completed, so the start counts as attempt
        // 0, retry 1.
        ArcadeGameEvents.StartGame("campaign", 1, "desert", new Dictionary<string, object?> { ["attempt"] = 99, ["boost"] = true });
        ArcadeGameEvents.EndGameFailed("tank", 40);
        var replay = Events();
        Assert.Equal(["start_game", "end_game", "game_retry"], replay.Select(e => e.Key));
        Assert.Equal(("desert", 0, 1, true), (replay[0].Parameters!["skin_name"], replay[0].Parameters!["attempt"], replay[0].Parameters!["retry"], replay[0].Parameters!["boost"]));

        // The counters are stored: the next run goes on from them.
        StandardEventServices.Reset();
        _recorder.Received.Clear();
        StartHub();
        ArcadeGameEvents.StartGame("campaign", 1);
        // The replay before the restart stored retry 1, so this start gives 2; a lost counter
        // would give a lower number.
        Assert.Equal(2, Events()[0].Parameters!["retry"]);
    }

    [Fact]
    public void Failing_a_level_three_times_then_completing_it_counts_attempts_one_to_four()
    {
        // The level is not completed until the last round, so each start is a further attempt and
        // none is a retry: three failures and one success give 1 to 4.
        for (var i = 0; i < 3; i++)
        {
            ArcadeGameEvents.StartGame("campaign", 2);
            ArcadeGameEvents.EndGameFailed(null, 30);
        }

        ArcadeGameEvents.StartGame("campaign", 2);
        ArcadeGameEvents.EndGameSuccess(5);

        Assert.Equal([1f, 2f, 3f, 4f], Sent().Where(e => e.Key == "game_attempt").Select(e => e.Value));
        Assert.Single(Sent(), e => e.Key == "game_reached");
    }

    [Fact]
    public void A_context_of_two_seconds_over_a_hundred_frames_reports_its_rates()
    {
        // The lambda captures this variable, so assigning it later moves the tracker's clock.
        var now = 0f;
        GamePerformanceTracker.Clock = () => now;
        GamePerformanceTracker.SetNewContext("battle");
        // The frame times add up to 3.15 s, but the clock moves only 2 s. The expected 50 fps is
        // 100 frames / 2 s, which shows that the average uses the clock and the frame times only
        // choose the speed class.
        for (var i = 0; i < 50; i++) GamePerformanceTracker.CountFrame(0.01f);
        for (var i = 0; i < 30; i++) GamePerformanceTracker.CountFrame(0.03f);
        for (var i = 0; i < 15; i++) GamePerformanceTracker.CountFrame(0.05f);
        for (var i = 0; i < 5; i++) GamePerformanceTracker.CountFrame(0.2f);
        now = 2f;
        GamePerformanceTracker.SetNewContext("menu");

        var sent = Assert.Single(Events());
        Assert.Equal("game_performance", sent.Key);
        Assert.Equal(("battle", "50", "100"), (sent.Parameters!["context"], sent.Parameters["avg_fps"], sent.Parameters["frame_count"]));
        Assert.Equal(("0.5", "0.3", "0.15", "0.05"), (sent.Parameters["fast_frame_rate"], sent.Parameters["regular_frame_rate"],
            sent.Parameters["slow_frame_rate"], sent.Parameters["very_slow_frame_rate"]));

        // A context with no frames reports zeros rather than dividing by nothing.
        GamePerformanceTracker.SetNewContext("shop");
        // The event read here is for "menu", which ended with no frames and with the clock still
        // at 2 s, so both the frame count and the duration are zero.
        Assert.Equal(("0", "0"), (Events()[^1].Parameters!["avg_fps"], Events()[^1].Parameters!["fast_frame_rate"]));
    }

    [Fact]
    public void Opening_a_second_menu_closes_the_first_and_popups_carry_their_name_and_place()
    {
        CommonEvents.OpenMenu("shop");
        Clock.Advance(TimeSpan.FromSeconds(7));
        CommonEvents.OpenMenu("cards");
        PopupEvents.ShowRatingPopUp("level end");

        var events = Events();
        Assert.Equal(["open_menu", "close_menu", "open_menu", "show_popup"], events.Select(e => e.Key));
        // The close event carries the 7 s between the two OpenMenu calls twice, as its value and
        // as "time".
        Assert.Equal((7f, 7f), (events[1].Value, (float)events[1].Parameters!["time"]!));
        Assert.Equal("cards", events[2].Parameters!["menu"]);
        Assert.Equal(("rating", "level end"), (events[3].Parameters!["popup"], events[3].Parameters!["location"]));
        Assert.Equal("cards", AnalyticsCenter.lastOpenedMenuName);
    }

    [Fact]
    public void Tracking_data_lists_one_line_per_entry()
    {
        Assert.Equal("a: 1\nb: 0.5\n", GamePerformanceTracker.GetTrackingData(new Dictionary<string, object?> { ["a"] = 1, ["b"] = 0.5f }));
    }
}
