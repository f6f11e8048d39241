using System.Globalization;
using Korvessa.Engine;
using Velgor.Utils;

namespace Korvessa.Game;

/// <summary>
/// The notifications planned when the game quits: when the current fight's barricade and last enemy are
/// expected to fall, when the free supplies are full again, and two reminders a day for five days drawn
/// from what could not go out at a decent hour.
/// </summary>
public sealed partial class GameController
{
    public const int ReminderDays = 5;
    public const int MaxReminderDraws = 51;

    private List<(DateTime Date, string Text)> _notificationsPool = [];
    private string? _lastNotif;

    /// <summary>The plan's own draws (texts, reminder times): the shared generator must not move when the game quits.</summary>
    public Random NotifsRandom { get; set; } = new();

    /// <summary>What the last plan could not send at a decent hour, for the reminders to draw from.</summary>
    public IReadOnlyList<(DateTime Date, string Text)> NotificationsPool => _notificationsPool;

    public string? LastNotif => _lastNotif;

    // Subscribed once, however often the game initialises.
    private void SubscribeNotificationPlanner()
    {
        if (NotificationManager.Instance is not { } notifications) return;
        notifications.OnRefreshPushNotification -= Instance_OnRefreshPushNotification;
        notifications.OnRefreshPushNotification += Instance_OnRefreshPushNotification;
    }

    private void UnsubscribeNotificationPlanner()
    {
        if (NotificationManager.Instance is { } notifications) notifications.OnRefreshPushNotification -= Instance_OnRefreshPushNotification;
    }

    /// <summary>Plans the notifications from the fight ahead, the supplies and the days to come.</summary>
    public void Instance_OnRefreshPushNotification()
    {
        var (tb, tf) = ExpectedFightEnds();
        _notificationsPool = [];

        var barricadeScheduled = false;
        if (tb > 0 && RandomEntry(BarricadeNotifs) is { } barricadeText)
        {
            var date = NotificationManager.LocalTimeAfter(tb);
            if (IsReasonableHour(date))
            {
                NotificationManager.ScheduleNotification(barricadeText, date.AddMinutes(NotifBattleDelayMinutes), false);
                barricadeScheduled = true;
            }
            else
            {
                _notificationsPool.Add((date, barricadeText));
            }
        }

        if (tf > 0 && RandomEntry(BattleNotifs) is { } battleText)
        {
            var date = NotificationManager.LocalTimeAfter(tf);
            if (!barricadeScheduled && IsReasonableHour(date)) NotificationManager.ScheduleNotification(battleText, date.AddMinutes(NotifBattleDelayMinutes), false);
            else _notificationsPool.Add((date, battleText));
        }

        PlanSupplies();
        ScheduleNextDaysPushNotifs(false);
    }

    // tf is the latest death of the other enemies; tb the last barricade whose death was later than tf when it was met.
    private (float Tb, float Tf) ExpectedFightEnds()
    {
        float tb = -1f, tf = -1f;
        if (CurrentBattleField is not { } board) return (tb, tf);
        new BattleSimulator(board).Simulate(NotifsSimulationTime, NotifsSimulationTime, false, false);
        foreach (var enemy in board.ActiveEnemies)
        {
            var t = enemy.EstimatedDeathTime;
            if (t <= 0 || t <= tf) continue;
            if (enemy.IsBarricade) tb = t;
            else tf = t;
        }

        return (tb, tf);
    }

    private void PlanSupplies()
    {
        if (CurrentCampaignDefinition is not { } campaign) return;
        if (CurrentLevelSave is { } level)
            PlanSupply(campaign.UnitDropsSupply.GetFreeSupplyFullDelay(level.DropsSupply, (float)GetModulator("UnitInterval", 1)), HQFreeSupplyNotifs);
        if (CurrentProgressionSave is not { } progression) return;
        PlanSupply(campaign.ChestsSupply.GetFreeSupplyFullDelay(progression.ChestSupply, 1), ChestFreeSupplyNotifs);
        PlanSupply(campaign.WheelSupply.GetFreeSupplyFullDelay(progression.WheelSupply, 1), WheelFreeSupplyNotifs);
    }

    // A supply already full (no delay) or that never refills (the largest span) has nothing to announce.
    private void PlanSupply(TimeSpan delay, string[] texts)
    {
        if (delay <= TimeSpan.Zero || delay == TimeSpan.MaxValue || RandomEntry(texts) is not { } text) return;
        var date = NotificationManager.LocalTimeAfter(delay.TotalSeconds);
        if (IsReasonableHour(date) && IsNotRightNow(date)) NotificationManager.ScheduleNotification(text, date, false);
        else _notificationsPool.Add((date, text));
    }

    /// <summary>Two reminders a day, about 10:00 and 18:00, for the next five days; the last day's repeat daily. None with an empty pool.</summary>
    public void ScheduleNextDaysPushNotifs(bool debug)
    {
        if (_notificationsPool.Count == 0) return;
        if (debug)
        {
            foreach (var (date, text) in _notificationsPool)
                Log.Info("Notification pool: " + date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " " + text);
        }

        var day = DeviceClock.LocalNow.Date.AddDays(1);
        for (var i = 1; i <= ReminderDays; i++)
        {
            var repeat = i == ReminderDays;
            var morning = day.AddHours(RandomHours(10, 11));
            NotificationManager.ScheduleNotification(GetRandomNotif(morning)!, morning, repeat);
            var evening = day.AddHours(RandomHours(18, 19));
            NotificationManager.ScheduleNotification(GetRandomNotif(evening)!, evening, repeat);
            day = day.AddDays(1);
        }
    }

    /// <summary>
    /// A pool text for a reminder at <paramref name="plannedDate"/>: a draw is made again only while it is the text
    /// last chosen and its moment comes before the reminder; the 51st draw is kept whatever it holds.
    /// </summary>
    public string? GetRandomNotif(DateTime plannedDate)
    {
        if (_notificationsPool.Count == 0) return null;
        var entry = _notificationsPool[0];
        for (var draw = 1; draw <= MaxReminderDraws; draw++)
        {
            entry = _notificationsPool[NotifsRandom.Next(_notificationsPool.Count)];
            // Kept as designed, though it reads inverted: a moment still to come may repeat the text last chosen.
            if (!(entry.Date < plannedDate && entry.Text == _lastNotif)) break;
        }

        _lastNotif = entry.Text;
        return entry.Text;
    }

    /// <summary>The notification rule of hours: within the coming hour, or between 08:30 and 21:30 today.</summary>
    public bool IsReasonableHour(DateTime date) => NotificationManager.IsReasonableHour(date);

    /// <summary>Far enough ahead to be worth a notification.</summary>
    public bool IsNotRightNow(DateTime date) => date > DeviceClock.LocalNow.AddMinutes(NotifMinTimeMinutes);

    private string? RandomEntry(string[] texts) => texts.Length == 0 ? null : texts[NotifsRandom.Next(texts.Length)];

    // Both ends included, as the game's random ranges are.
    private double RandomHours(double min, double max) => min + (max - min) * (NotifsRandom.Next(int.MaxValue) / (double)(int.MaxValue - 1));
}
