/*
 * Runs the notification manager inside the started game and watches it from outside: the desktop
 * store's pending list, the log, the analytics events sent and the debug console. A test usually
 * prepares the store and the clock, calls StartGame, and then triggers scheduling, a pause,
 * quitting or a console command. On start the manager registers its channel, looks for a tapped
 * notification and cancels what was left over. On quitting it cancels again and raises
 * OnRefreshPushNotification so that listeners can plan anew, unless the test command has been
 * used.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>The notification manager in the real game scene, over the desktop stand-in, on a fake clock (local time is UTC).</summary>
public sealed class NotificationManagerTests : GameSceneFixture, IDisposable
{
    private static readonly DateTimeOffset _now = new(2026, 6, 1, 14, 0, 0, TimeSpan.Zero);
    private readonly FakeTimeProvider _clock = new(_now);

    public NotificationManagerTests()
    {
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        // The base constructor has already run at this point, so the fake clock is in place before
        // a test calls StartGame but not during the fixture's own construction.
        DeviceClock.Provider = _clock;
    }

    /// <summary>
    /// This hides the base method instead of overriding it. Because the class lists IDisposable
    /// again, a call through the interface lands here, so the system clock is restored first and
    /// the base must be called explicitly to clean up the scene.
    /// </summary>
    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }

    /// <summary>
    /// Read afresh on each use, so after a scene reload it gives the new manager and not the first
    /// one.
    /// </summary>
    private static NotificationManager Manager => NotificationManager.Instance!;

    /// <summary>
    /// A notification as an earlier run would have left it: sent straight to the store before the
    /// game starts.
    /// </summary>
    private static LocalNotification Left(int id, double minutes) => new()
    {
        Id = id, ChannelId = NotificationManager.ChannelId, Title = "T", Text = "B", IntentData = "ID" + id, FireTime = _now.AddMinutes(minutes),
    };

    /// <summary>
    /// Evaluated again at each use, so later reads include events sent since. Requiring the first
    /// provider to match keeps out events of the same key addressed elsewhere or without providers.
    /// </summary>
    private IEnumerable<SentEvent> Clicks => Hub.Sent.Where(e => e.Key == "AND_NotifClicked" && e.Providers?[0] == "GoogleVelalytics");

    [Fact]
    public void Starting_the_game_registers_the_one_channel_and_cancels_what_the_last_run_left_without_reporting_a_tap()
    {
        DesktopNotifications.Send(Left(1, 10));
        DesktopNotifications.Send(Left(2, 20));
        // Both leftovers have gone off by 15:00, yet without OpenedFromNotification neither may
        // count as a tap.
        _clock.Advance(TimeSpan.FromHours(1));
        using var log = Log.Capture();

        StartGame();

        Assert.Equal(new NotificationChannel
        {
            Id = "default", Name = "Default Channel", Description = "Game Notifications", Importance = 4, LockScreenVisibility = 0,
        }, Assert.Single(DesktopNotifications.Channels));
        Assert.Same(Manager.Channel, DesktopNotifications.Channels.Single());
        Assert.Empty(DesktopNotifications.Pending);
        Assert.True(log.Contains("Clicked notif not found"));
        Assert.True(log.Contains("Cleaning notifications"));
        Assert.Empty(Clicks);
        Assert.False(Manager.IsRegisteredForNotifs);
    }

    [Fact]
    public void A_start_from_a_notification_reports_the_one_tapped_with_its_data_and_a_later_return_reports_none()
    {
        DesktopNotifications.Send(Left(1, 10));
        DesktopNotifications.Send(Left(2, 20));
        DesktopNotifications.Send(Left(3, 120));
        // At 15:00 the first two have gone off and the third is still an hour away, so the latest,
        // ID2, is the one tapped.
        _clock.Advance(TimeSpan.FromHours(1));
        DesktopNotifications.OpenedFromNotification = true;
        using var log = Log.Capture();

        StartGame();

        var click = Assert.Single(Clicks);
        Assert.Equal("ID2", click.Parameters!["ID"]);
        Assert.True(log.Contains("AND Clicked notif: ID2"));
        // The store is empty after the start, although ID2 was still reported from it.
        Assert.Empty(DesktopNotifications.Pending);

        // Coming back from a pause looks for a tap once more. The first one was already consumed,
        // so the click count stays at one and "Clicked notif not found" appears exactly once.
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Single(Clicks);
        Assert.Single(log.Entries, e => e.Message == "Clicked notif not found");
    }

    [Theory]
    [InlineData("A fight is won", false, "Korvessa", "A fight is won", "unknown")]
    [InlineData("Free chest|A chest waits|chest|more", true, "Free chest", "A chest waits", "chest")]
    public void A_text_becomes_a_notification_on_the_default_channel_with_the_icon_the_accent_colour_and_a_daily_repeat_when_asked(
        string text, bool daily, string title, string body, string data)
    {
        StartGame();
        // Set after the game has started, so the colour has to be read when a notification is
        // scheduled. It is written as red, green, blue, alpha in hex: 0.5 becomes 80, giving
        // FF8000FF.
        Controller.AndroidNotifsColor = new Color(1f, 0.5f, 0f, 1f);

        NotificationManager.ScheduleNotification(text, new DateTime(2026, 6, 2, 10, 30, 0), daily);

        var sent = Assert.Single(DesktopNotifications.Pending);
        // The ID is chosen by the manager, so it is copied from the result and checked only for
        // not being negative. The DateTime has no zone and is read as device-local time, which is
        // UTC here.
        Assert.Equal(new LocalNotification
        {
            Id = sent.Id, ChannelId = "default", Title = title, Text = body, IntentData = data, SmallIcon = "icon_small", Color = "FF8000FF",
            FireTime = new DateTimeOffset(2026, 6, 2, 10, 30, 0, TimeSpan.Zero), RepeatInterval = daily ? TimeSpan.FromHours(24) : null,
        }, sent);
        Assert.True(sent.Id >= 0);
    }

    [Fact]
    public void Quitting_cancels_everything_before_asking_for_the_new_plan()
    {
        StartGame();
        NotificationManager.ScheduleNotification("Old plan", _now.DateTime.AddHours(3), false);
        // Stays null if the event is never raised, which would fail the comparison with 0; a plain
        // int could not tell that apart from an empty list.
        int? pendingWhenAsked = null;
        Manager.OnRefreshPushNotification += () => pendingWhenAsked = DesktopNotifications.Pending.Count;

        Application.NotifyQuitting();

        Assert.Equal(0, pendingWhenAsked);
        // Listeners may have scheduled new notifications by now, so the check is for the old one's
        // absence and not for an empty list.
        Assert.DoesNotContain(DesktopNotifications.Pending, n => n.Text == "Old plan");
    }

    [Fact]
    public void After_the_test_command_has_run_quitting_plans_nothing_and_cancels_nothing()
    {
        StartGame();
        var asked = false;
        Manager.OnRefreshPushNotification += () => asked = true;

        // The arguments are a count and a spacing in minutes: 3 and 5 give notifications at 5, 10
        // and 15 minutes. Running the command switches TestMode on, and quitting then leaves these
        // three in place and skips the refresh event.
        Assert.True(DebugConsole.Run("TestNotification 3 5").Success);
        Application.NotifyQuitting();

        Assert.False(asked);
        Assert.True(NotificationManager.TestMode);
        Assert.Equal([("Title", "Body #0", "ID0", 5.0), ("Title", "Body #1", "ID1", 10.0), ("Title", "Body #2", "ID2", 15.0)],
            DesktopNotifications.Pending.Select(n => (n.Title, n.Text, n.IntentData, (n.FireTime - _now).TotalMinutes)));
        Assert.All(DesktopNotifications.Pending, n => Assert.Null(n.RepeatInterval));
    }

    [Fact]
    public void On_the_night_the_clocks_go_back_the_test_notifications_still_go_off_the_given_minutes_apart()
    {
        StartGame();
        _clock.SetLocalTimeZone(TestTimeZones.CentralEurope);
        // 02:30 summer time, half an hour before the clocks go back to 02:00.
        var now = new DateTimeOffset(2026, 10, 25, 0, 30, 0, TimeSpan.Zero);
        _clock.AdjustTime(now);

        Assert.True(DebugConsole.Run("TestNotification 2 45").Success);

        // The fire times must be 01:15 and 02:00 UTC. Adding 45 minutes to the local 02:30 would
        // give 03:15 winter time, which is 02:15 UTC and an hour late, so the sum has to be made
        // on the absolute time.
        Assert.Equal([now.AddMinutes(45), now.AddMinutes(90)], DesktopNotifications.Pending.Select(n => n.FireTime.ToUniversalTime()));
    }

    [Fact]
    public void The_commands_live_as_long_as_the_manager()
    {
        StartGame();
        string[] commands = ["TestNotification", "RegisterForNotif", "CleanOldNotifications"];
        Assert.All(commands, c => Assert.True(DebugConsole.Exists(c), c));
        NotificationManager.ScheduleNotification("x", _now.DateTime.AddHours(1), false);
        Assert.True(DebugConsole.Run("CleanOldNotifications").Success);
        Assert.Empty(DesktopNotifications.Pending);

        // Destroying the manager's object must take its console commands along, or they would stay
        // callable with no manager behind them.
        EngineObject.DestroyImmediate(Manager.sceneObject);

        Assert.All(commands, c => Assert.False(DebugConsole.Exists(c), c));
        Assert.Null(NotificationManager.Instance);
    }

    [Fact]
    public void A_reload_of_the_scene_keeps_the_commands_with_the_new_manager()
    {
        StartGame();
        var first = Manager;

        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Single);
        // The two frames let the load finish, with the old manager gone and the new one started.
        // Both use the same command names, so the old one's removal must not take away what the
        // new one registered.
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);

        Assert.NotSame(first, Manager);
        Assert.True(DebugConsole.Exists("CleanOldNotifications"));
        Assert.True(DebugConsole.Exists("TestNotification"));
    }

    /// <summary>
    /// A moment passes if it is less than an hour ahead, even past midnight as with 23:30 to 00:20,
    /// or if it falls between 08:30 and 21:30 on the current day. From 07:00, 08:15 fails both
    /// tests while 08:31 passes the second. Ten the next morning fails because the window covers
    /// today alone.
    /// </summary>
    [Theory]
    [InlineData(14, 0, 0, 14, 30, true)]
    [InlineData(14, 0, 0, 21, 29, true)]
    [InlineData(14, 0, 0, 21, 31, false)]
    [InlineData(14, 0, 1, 10, 0, false)]
    [InlineData(23, 0, 0, 23, 50, true)]
    [InlineData(23, 30, 1, 0, 20, true)]
    [InlineData(23, 0, 1, 9, 0, false)]
    [InlineData(7, 0, 0, 7, 50, true)]
    [InlineData(7, 0, 0, 8, 15, false)]
    [InlineData(7, 0, 0, 8, 31, true)]
    public void A_moment_is_reasonable_within_the_hour_or_between_half_past_eight_and_half_past_nine_today(
        int nowHour, int nowMinute, int days, int hour, int minute, bool reasonable)
    {
        // AdjustTime may also move the clock back, which the 07:00 rows need because it starts at
        // 14:00.
        _clock.AdjustTime(new DateTimeOffset(2026, 6, 1, nowHour, nowMinute, 0, TimeSpan.Zero));

        Assert.Equal(reasonable, NotificationManager.IsReasonableHour(new DateTime(2026, 6, 1 + days, hour, minute, 0)));
    }
}
