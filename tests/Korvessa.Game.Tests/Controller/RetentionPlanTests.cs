using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>
/// The notifications planned when the game quits, from a fight simulated ahead on a board the test sets up, the
/// free supplies and the days after, on a fake clock whose local time is UTC. The fight's moments are the ones the
/// plan's own simulation wrote on the enemies.
/// </summary>
public sealed class RetentionPlanTests : BoardFixture, IDisposable
{
    private static readonly DateTime _afternoon = new(2026, 6, 1, 14, 0, 0);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(_afternoon, TimeSpan.Zero));

    public RetentionPlanTests()
    {
        _clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        DeviceClock.Provider = _clock;
    }

    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        base.Dispose();
    }

    private static IReadOnlyList<LocalNotification> Pending => DesktopNotifications.Pending;

    /// <summary>The game at <paramref name="now"/> with single texts, a seeded draw and, when asked, the machine's clock trusted.</summary>
    private void BeginAt(DateTime now, bool trustedTime = true)
    {
        _clock.AdjustTime(new DateTimeOffset(now, TimeSpan.Zero));
        Begin();
        if (trustedTime) InternetTime.Instance!.UseMachineTime = true;
        Game.NotifsRandom = new Random(5);
        Game.BattleNotifs = ["Battle|Fight over|battle"];
        Game.BarricadeNotifs = ["Barricade|Broken|barricade"];
        Game.HQFreeSupplyNotifs = ["HQ|Soldiers|hq"];
        Game.ChestFreeSupplyNotifs = ["Chest|A chest|chest"];
        Game.WheelFreeSupplyNotifs = ["Wheel|A spin|wheel"];
    }

    /// <summary>A fight of an enemy and a barricade, each given with its hit points and a soldier on it.</summary>
    private (EnemyUnit? Enemy, EnemyUnit? Barricade) Fight(double? enemyHp, double? barricadeHp = null)
    {
        var enemies = new List<(int, int, string, double)>();
        if (enemyHp is not null) enemies.Add((4, 12, "Breakable", 0));
        if (barricadeHp is not null) enemies.Add((2, 12, "Breakable", 0));
        PlayLevel([.. enemies]);
        var enemy = enemyHp is { } e ? Opponent(4, e, false) : null;
        var barricade = barricadeHp is { } b ? Opponent(2, b, true) : null;
        Board.ResimulateInGameBattle();
        return (enemy, barricade);
    }

    private EnemyUnit Opponent(int column, double hp, bool isBarricade)
    {
        var enemy = (EnemyUnit)SlotAt(column, 12).Item!;
        enemy.NominalHP = hp;
        enemy.IsBarricade = isBarricade;
        SoldierOn(column, 8);
        return enemy;
    }

    /// <summary>Each free supply empty (it fills in: drops 3 min, wheel 4 h, chests 8 h) or full.</summary>
    private void Supplies(bool empty)
    {
        var now = _clock.GetUtcNow().UtcDateTime;
        var campaign = Game.CurrentCampaignDefinition!;
        foreach (var (save, supply) in new[] { (Level.DropsSupply, campaign.UnitDropsSupply), (Game.CurrentProgressionSave!.ChestSupply, campaign.ChestsSupply),
                     (Game.CurrentProgressionSave.WheelSupply, campaign.WheelSupply) })
        {
            save.FreeRemaining = empty ? 0 : supply.MaxAmountFree;
            save.LastSyncTime = now;
        }
    }

    private static DateTime Local(LocalNotification n) => n.FireTime.DateTime;

    private static IEnumerable<LocalNotification> Reminders => Pending.Where(n => Local(n).Date > _afternoon.Date);

    private static void AssertNear(DateTime expected, DateTime actual) => Assert.InRange(actual, expected.AddSeconds(-1), expected.AddSeconds(1));

    [Fact]
    public void At_quit_the_plan_announces_the_fight_and_the_supplies_and_reminds_twice_a_day_for_five_days_until_the_next_return()
    {
        BeginAt(_afternoon);
        var (enemy, barricade) = Fight(enemyHp: 120, barricadeHp: 1800);
        Supplies(empty: true);

        Application.NotifyQuitting();
        Assert.NotNull(enemy);

        // The barricade falls at 14:10, within the hour: announced 5 minutes later. The fight's end then waits in the
        // pool, as do the drops (full in 3 minutes, too soon) and the chests (full at 22:00, too late).
        var barricadeAt = _afternoon.AddSeconds(barricade!.EstimatedDeathTime);
        AssertNear(_afternoon.AddMinutes(10), barricadeAt);
        Assert.InRange(enemy.EstimatedDeathTime, 1f, barricade.EstimatedDeathTime);
        var today = Pending.Where(n => Local(n).Date == _afternoon.Date).ToList();
        Assert.Equal(["barricade", "wheel"], today.Select(n => n.IntentData));
        AssertNear(barricadeAt.AddMinutes(5), Local(today[0]));
        AssertNear(_afternoon.AddHours(4), Local(today[1]));
        Assert.All(today, n => Assert.Null(n.RepeatInterval));
        Assert.Equal(["Battle|Fight over|battle", "HQ|Soldiers|hq", "Chest|A chest|chest"], Game.NotificationsPool.Select(p => p.Text));
        AssertNear(_afternoon.AddSeconds(enemy.EstimatedDeathTime), Game.NotificationsPool[0].Date);
        AssertNear(_afternoon.AddHours(8), Game.NotificationsPool[2].Date);

        var reminders = Reminders.ToList();
        Assert.Equal(10, reminders.Count);
        for (var i = 0; i < reminders.Count; i++)
        {
            var at = Local(reminders[i]);
            var day = _afternoon.Date.AddDays(1 + i / 2);
            var from = day.AddHours(i % 2 == 0 ? 10 : 18);
            Assert.InRange(at, from, from.AddHours(1));
            Assert.Contains(reminders[i].IntentData, new[] { "battle", "hq", "chest" });
            // Every pool moment comes before the reminders, so no text follows itself.
            if (i > 0) Assert.NotEqual(reminders[i - 1].IntentData, reminders[i].IntentData);
            Assert.Equal(i >= 8 ? TimeSpan.FromHours(24) : null, reminders[i].RepeatInterval);
        }

        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Empty(Pending);
    }

    [Fact]
    public void A_fight_ending_at_22_40_waits_in_the_pool_and_the_reminders_draw_it_even_when_it_is_the_last_text_chosen()
    {
        BeginAt(_afternoon.Date.AddHours(21));
        var (enemy, _) = Fight(enemyHp: 18000);
        Supplies(empty: false);

        Game.Instance_OnRefreshPushNotification();

        var end = _afternoon.Date.AddHours(21).AddSeconds(enemy!.EstimatedDeathTime);
        AssertNear(_afternoon.Date.AddHours(22).AddMinutes(40), end);
        AssertNear(end, Assert.Single(Game.NotificationsPool).Date);
        Assert.Equal(10, Pending.Count);
        Assert.All(Pending, n => Assert.Equal("battle", n.IntentData));
        Assert.Equal("Battle|Fight over|battle", Game.LastNotif);
    }

    [Fact]
    public void A_barricade_falling_within_the_hour_alone_leaves_the_pool_empty_and_no_reminder_is_planned()
    {
        BeginAt(_afternoon);
        Fight(enemyHp: null, barricadeHp: 1800);
        Supplies(empty: false);

        Game.Instance_OnRefreshPushNotification();

        Assert.Empty(Game.NotificationsPool);
        Assert.Equal(["barricade"], Pending.Select(n => n.IntentData));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_supply_already_full_or_that_never_refills_plans_nothing(bool empty, bool trustedTime)
    {
        BeginAt(_afternoon, trustedTime);
        Supplies(empty);

        Game.Instance_OnRefreshPushNotification();

        Assert.Empty(Game.NotificationsPool);
        Assert.Empty(Pending);
    }

    [Fact]
    public void Empty_text_lists_plan_nothing_for_what_they_would_announce()
    {
        BeginAt(_afternoon);
        var (enemy, _) = Fight(enemyHp: 120, barricadeHp: 1800);
        Supplies(empty: true);
        Game.BarricadeNotifs = [];
        Game.WheelFreeSupplyNotifs = [];
        Game.ChestFreeSupplyNotifs = [];
        Game.HQFreeSupplyNotifs = [];

        Game.Instance_OnRefreshPushNotification();

        // Without the barricade's notification the fight's end, due within the hour, goes out itself, 5 minutes late.
        Assert.Equal(["battle"], Pending.Select(n => n.IntentData));
        AssertNear(_afternoon.AddSeconds(enemy!.EstimatedDeathTime).AddMinutes(5), Local(Pending[0]));
        Assert.Empty(Game.NotificationsPool);
    }

    /// <summary>The plan made in a zone an hour ahead of UTC in winter and two in summer, on the night the clocks go back.</summary>
    [Fact]
    public void On_the_night_the_clocks_go_back_a_barricade_due_within_the_hour_is_announced_five_minutes_after_it_falls()
    {
        _clock.SetLocalTimeZone(TestTimeZones.CentralEurope);
        // 02:30 summer time, half an hour before the clocks go back to 02:00.
        var quit = new DateTimeOffset(2026, 10, 25, 0, 30, 0, TimeSpan.Zero);
        BeginAt(quit.UtcDateTime);
        _clock.AdjustTime(quit);
        var (_, barricade) = Fight(enemyHp: null, barricadeHp: 8100);
        Supplies(empty: false);

        Game.Instance_OnRefreshPushNotification();

        var falls = quit.AddSeconds(barricade!.EstimatedDeathTime);
        Assert.InRange(falls, quit.AddMinutes(30), quit.AddMinutes(60));
        var sent = Assert.Single(Pending);
        Assert.InRange(sent.FireTime.UtcDateTime, falls.UtcDateTime.AddMinutes(5).AddSeconds(-1), falls.UtcDateTime.AddMinutes(5).AddSeconds(1));
    }

    [Fact]
    public void Past_local_midnight_in_a_zone_ahead_of_UTC_the_reminders_start_on_the_local_day_after()
    {
        _clock.SetLocalTimeZone(TestTimeZones.NineAhead);
        // 16:00 UTC on June 1st is 01:00 on June 2nd there: the fight ends in the night and waits in the pool.
        BeginAt(_afternoon.AddHours(2));
        Fight(enemyHp: 18000);
        Supplies(empty: false);

        Game.Instance_OnRefreshPushNotification();

        var reminders = Pending.Select(n => n.FireTime).ToList();
        Assert.Equal(10, reminders.Count);
        for (var i = 0; i < reminders.Count; i++)
        {
            Assert.Equal(TimeSpan.FromHours(9), reminders[i].Offset);
            var from = new DateTime(2026, 6, 3 + i / 2, i % 2 == 0 ? 10 : 18, 0, 0);
            Assert.InRange(reminders[i].DateTime, from, from.AddHours(1));
        }
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_moment_is_worth_a_notification_only_past_the_minimum_delay(int minutes, bool worth)
    {
        BeginAt(_afternoon);

        Assert.Equal(worth, Game.IsNotRightNow(_afternoon.AddMinutes(minutes)));
    }
}
