/*
 * Tests the file-backed notification store: sending, listing, cancelling, recovering from an
 * unreadable file, and working out which notification the player is taken to have tapped. Every
 * test gets its own temporary data folder and a fake clock standing at 14:00 UTC, and moves time
 * only by advancing that clock. The clock provider, the data folder and the store itself are
 * static, so the constructor sets them up and Dispose puts the system clock back and resets the
 * engine.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>The desktop stand-in of the platform's notifications: its file, and the tap it stands in for.</summary>
public sealed class DesktopNotificationsTests : IDisposable
{
    private static readonly DateTimeOffset _now = new(2026, 6, 1, 14, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("korvessa-notifs-").FullName;
    private readonly FakeTimeProvider _clock = new(_now);

    public DesktopNotificationsTests()
    {
        EngineLoop.Reset();
        DataFolder.Set(_folder);
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        DeviceClock.Provider = _clock;
    }

    public void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        EngineLoop.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, DesktopNotifications.FileName);

    /// <summary>
    /// Titles, texts and data derive from the ID, so calling this twice with the same arguments
    /// gives equal notifications that can be compared with what was stored.
    /// </summary>
    private static LocalNotification At(int id, double minutesFromNow, bool daily = false) => new()
    {
        Id = id, ChannelId = "default", Title = "T" + id, Text = "B" + id, IntentData = "ID" + id,
        FireTime = _now.AddMinutes(minutesFromNow), RepeatInterval = daily ? TimeSpan.FromDays(1) : null,
    };

    [Fact]
    public void Scheduled_notifications_are_kept_whole_in_the_file_logged_one_by_one_and_gone_once_cancelled()
    {
        using var log = Log.Capture();
        DesktopNotifications.Send(At(1, 10));
        DesktopNotifications.Send(At(2, 20, daily: true));

        Assert.Equal([At(1, 10), At(2, 20, daily: true)], DesktopNotifications.Pending);
        // A leftover temporary file would mean that a save did not run to its end.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.True(log.Contains("Notifications> #1 at 2026-06-01 14:10:00 +00:00: T1 | B1 | ID1"));
        Assert.True(log.Contains("Notifications> #2 at 2026-06-01 14:20:00 +00:00 every 1.00:00:00: T2 | B2 | ID2"));

        DesktopNotifications.CancelAll();
        Assert.Empty(DesktopNotifications.Pending);
    }

    /// <summary>
    /// Three ways to be unreadable: JSON cut short, valid JSON of the wrong shape, and the right
    /// shape with a null entry.
    /// </summary>
    [Theory]
    [InlineData("{ \"Notifications\": [ { \"Id\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Notifications\": [ null ] }")]
    public void A_file_that_cannot_be_read_is_moved_aside_and_logged_and_nothing_is_pending(string text)
    {
        File.WriteAllText(FilePath, text);
        using var log = Log.Capture();

        Assert.Empty(DesktopNotifications.Pending);

        // The text survives unchanged under the new name, so no data is lost when the next Send
        // writes a fresh file.
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt-1"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is corrupt") && e.Message.Contains(".corrupt-1"));
        DesktopNotifications.Send(At(1, 10));
        Assert.Equal([At(1, 10)], DesktopNotifications.Pending);
    }

    [Fact]
    public void Only_when_told_it_was_opened_from_one_does_the_latest_gone_off_count_as_tapped_and_only_once()
    {
        DesktopNotifications.Send(At(1, 10));
        DesktopNotifications.Send(At(2, 30));
        DesktopNotifications.Send(At(3, 600));
        // At 14:45 the notifications for 14:10 and 14:30 have gone off and the one ten hours out
        // has not.
        _clock.Advance(TimeSpan.FromMinutes(45));

        // Two have gone off by now, but without the flag an ordinary start must not look like a
        // tap.
        Assert.Null(DesktopNotifications.GetLastNotificationIntent());

        DesktopNotifications.OpenedFromNotification = true;
        Assert.Equal(2, DesktopNotifications.GetLastNotificationIntent()?.Id);
        // The first call used up the tap, so asking again finds nothing.
        Assert.Null(DesktopNotifications.GetLastNotificationIntent());
    }

    [Fact]
    public void A_daily_notification_counts_from_the_last_time_it_went_off()
    {
        DesktopNotifications.Send(At(1, 10, daily: true));
        DesktopNotifications.Send(At(2, 60 * 6));
        // The clock now reads 14:30 on 2 June.
        _clock.Advance(TimeSpan.FromHours(24.5));
        DesktopNotifications.OpenedFromNotification = true;

        // The daily one went off again at 14:10 the next day, after the other's 20:00 the day before.
        Assert.Equal(1, DesktopNotifications.GetLastNotificationIntent()?.Id);
        Assert.Equal(_now.AddDays(1).AddMinutes(10), DesktopNotifications.LastTimeOff(At(1, 10, daily: true), _clock.GetUtcNow()));
        // Due 40 hours after the start, at 06:00 on 3 June, this one has not gone off yet, so it
        // has no last time.
        Assert.Null(DesktopNotifications.LastTimeOff(At(3, 60 * 40), _clock.GetUtcNow()));
    }
}
