/*
 * Exercises SessionUtilities: session numbering, play time, focus changes and the import of legacy
 * data. AnalyticsTestEnvironment supplies a fresh store, a fake clock and started trackers, and
 * time moves only when a test advances that clock, so the expected seconds are exact. New sessions
 * are counted through a static event, which is why the handler is attached in the constructor and
 * detached in Dispose. Tests that need an earlier run either write legacy keys first or stop one
 * tracker and start another on the same store.
 */
using Korvessa.Engine;
using Velgor.Session.Utilities;

namespace Korvessa.Services.Tests;

public sealed class SessionUtilitiesTests : IDisposable
{
    private readonly AnalyticsTestEnvironment _env = new();
    private int _newSessions;

    /// <summary>
    /// Attached before any tracker starts, because the first session is announced during the start
    /// itself.
    /// </summary>
    public SessionUtilitiesTests() => SessionUtilities.OnNewSessionStart += CountSession;

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and call it during
        // later tests.
        SessionUtilities.OnNewSessionStart -= CountSession;
        _env.Dispose();
    }

    private void CountSession() => _newSessions++;

    /// <summary>
    /// Plays one absence: focus is lost, the clock moves, focus returns. The tracker can only learn
    /// the length of the absence from the clock.
    /// </summary>
    private void Away(SessionUtilities sessions, double seconds)
    {
        sessions.OnAppFocusChanged(false);
        _env.Clock.Advance(TimeSpan.FromSeconds(seconds));
        sessions.OnAppFocusChanged(true);
    }

    [Fact]
    public void A_fresh_installation_starts_session_one_and_announces_it_once()
    {
        var sessions = _env.StartSessions();

        Assert.Equal(1, sessions.SessionNumber);
        Assert.Equal(1, _newSessions);
        Assert.Matches("^[0-9a-f]{32}$", sessions.SessionId);
        Assert.Equal(_env.Clock.GetUtcNow().UtcDateTime, sessions.SessionStartDate);
        // The fallback of -1 differs from the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(1, _env.DataCache.GetInt(SessionUtilities.SESSION_NB_DATACACHE, -1));
        Assert.Equal(0f, _env.DataCache.GetFloat(SessionUtilities.TOTAL_PLAYTIME_DATACACHE, -1f));
        Assert.Equal(1, PreferenceStore.GetInt(SessionDataCacheConverter.ConversionDoneKey));
    }

    [Fact]
    public void The_next_start_counts_on_from_the_stored_number_and_total()
    {
        var first = _env.StartSessions();
        _env.Clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(90, first.GetTotalPlayTime());
        first.ResetService();
        // Saves and unloads the store, so the second tracker has to work from what was written
        // rather than from values still in memory.
        _env.Restart();

        var second = _env.StartSessions();
        _env.Clock.Advance(TimeSpan.FromSeconds(10));

        Assert.Equal(2, second.SessionNumber);
        // 90 seconds from the first run plus 10 from the second.
        Assert.Equal(100, second.GetTotalPlayTime());
    }

    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    [InlineData(4000, true)]
    public void A_return_after_600_seconds_away_starts_a_new_session(double awaySeconds, bool renewed)
    {
        var sessions = _env.StartSessions();
        _env.Clock.Advance(TimeSpan.FromSeconds(20));
        var firstId = sessions.SessionId;

        Away(sessions, awaySeconds);

        Assert.Equal(renewed ? 2 : 1, sessions.SessionNumber);
        Assert.Equal(renewed, firstId != sessions.SessionId);
        // The 20 seconds played before leaving stay in the session after 599 seconds away. At
        // exactly 600 a new session begins at 0, while the total remains 20 in both cases because
        // the absence is not counted.
        Assert.Equal(renewed ? 0 : 20, sessions.GetSessionPlayTime());
        Assert.Equal(20, sessions.GetTotalPlayTime());
        Assert.Equal(renewed ? 2 : 1, _newSessions);
    }

    [Fact]
    public void Short_absences_that_add_up_do_not_start_a_session()
    {
        var sessions = _env.StartSessions();

        Away(sessions, 400);
        // The two absences sum to 800 seconds, above the limit of 600, but each one is measured by
        // itself.
        Away(sessions, 400);

        Assert.Equal(1, sessions.SessionNumber);
    }

    [Fact]
    public void Time_out_of_focus_never_counts()
    {
        var sessions = _env.StartSessions();

        _env.Clock.Advance(TimeSpan.FromSeconds(10));
        Away(sessions, 50);
        _env.Clock.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(15, sessions.GetSessionPlayTime());
        Assert.Equal(15, sessions.GetTotalPlayTime());
        // Full time includes the absence, 10 + 50 + 5 = 65, while foreground time leaves out the
        // 50 and gives 15.
        Assert.Equal(65f, sessions.GetFullTimeSinceAppStarted(), 3);
        Assert.Equal(15f, sessions.GetForegroundTimeSinceAppStarted(), 3);
    }

    [Fact]
    public void Reading_the_total_twice_without_time_passing_adds_nothing()
    {
        var sessions = _env.StartSessions();
        _env.Clock.Advance(TimeSpan.FromSeconds(33));

        Assert.Equal(33, sessions.GetTotalPlayTime());
        // The first read also writes the total to the cache. If a read added the whole session
        // again, this one would return 66.
        Assert.Equal(33, sessions.GetTotalPlayTime());
        Assert.Equal(33, sessions.GetSessionPlayTime());
        Assert.Equal(33f, _env.DataCache.GetFloat(SessionUtilities.TOTAL_PLAYTIME_DATACACHE, 0f), 3);
    }

    [Fact]
    public void Resetting_the_play_time_restarts_the_session_clock_and_keeps_the_total()
    {
        var sessions = _env.StartSessions();
        _env.Clock.Advance(TimeSpan.FromSeconds(30));

        sessions.ResetPlayTime();
        _env.Clock.Advance(TimeSpan.FromSeconds(4));

        Assert.Equal(4, sessions.GetSessionPlayTime());
        // The 30 seconds before the reset remain in the total, so 30 + 4 = 34, while the session
        // clock shows only the 4 since the reset.
        Assert.Equal(34, sessions.GetTotalPlayTime());
    }

    [Fact]
    public void The_legacy_record_is_imported_once_with_a_negative_total_raised_to_zero()
    {
        PreferenceStore.SetString(SessionDataCacheConverter.LegacyDataKey, """{"value":{"nb_sessions":7,"installDate":"x"}}""");
        PreferenceStore.SetFloat(SessionDataCacheConverter.LegacyTotalPlaytimeKey, -3f);

        var sessions = _env.StartSessions();

        // The imported count is 7, so this start becomes session 8. The unparsable installDate
        // does not stop the import.
        Assert.Equal(8, sessions.SessionNumber);
        Assert.Equal(0, sessions.GetTotalPlayTime());
        Assert.False(PreferenceStore.HasKey(SessionDataCacheConverter.LegacyTotalPlaytimeKey));

        sessions.ResetService();
        var again = _env.StartSessions();
        // The legacy record was imported at the first start. Importing it again would set the
        // count back to 7 and give 8 here instead of 9.
        Assert.Equal(9, again.SessionNumber);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"value":{}}""")]
    [InlineData("""{"value":{"nb_sessions":"seven"}}""")]
    public void A_legacy_record_without_a_session_count_imports_zero(string record)
    {
        PreferenceStore.SetString(SessionDataCacheConverter.LegacyDataKey, record);

        // Broken JSON, a missing count and a count of the wrong type all import as 0, so the first
        // session is number 1.
        Assert.Equal(1, _env.StartSessions().SessionNumber);
    }

    [Fact]
    public void Focus_changes_arrive_through_the_main_thread_executor_and_are_announced_after_the_update()
    {
        var sessions = _env.StartSessions();
        var seen = new List<(bool Focus, int Session)>();
        // Reads the session number at the moment of the announcement. The pair (true, 2) therefore
        // proves that the new session, due after 700 seconds, was started before handlers were
        // told.
        SessionDelegate.OnFocusChanged handler = focus => seen.Add((focus, sessions.SessionNumber));
        SessionUtilities.OnFocusChanged += handler;
        try
        {
            // Goes through Application instead of calling the tracker, so the executor's
            // forwarding is tested as well.
            Application.SetFocus(false);
            _env.Clock.Advance(TimeSpan.FromSeconds(700));
            Application.SetFocus(true);
        }
        finally
        {
            SessionUtilities.OnFocusChanged -= handler;
        }

        Assert.Equal([(false, 1), (true, 2)], seen);
    }

    [Fact]
    public void Without_a_data_cache_the_tracker_fails_its_start_and_says_why()
    {
        using var log = Log.Capture();
        // Built by hand because StartSessions always supplies a data cache.
        var sessions = new SessionUtilities { Clock = _env.Clock, Executor = _env.Executor };

        Assert.Equal(Velgor.ServicesManagerNS.ServiceStatus.FAILURE, sessions.Init());
        Assert.Contains("[SessionUtilities] No data cache: sessions cannot be numbered.", log.Messages);
        // A failed start must not leave the marker that a successful one sets to 1.
        Assert.NotEqual(1, PreferenceStore.GetInt(SessionDataCacheConverter.ConversionDoneKey));
    }
}
