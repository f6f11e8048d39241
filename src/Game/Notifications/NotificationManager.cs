using System.Globalization;
using Korvessa.Engine;
using Velgor.Utils;

namespace Korvessa.Game;

/// <summary>
/// The game's only user of the platform's local notifications: one channel, notification texts turned into
/// scheduled notifications, everything pending cancelled whenever the game comes back (a start counts), the
/// tapped notification reported, and a new plan asked for when the game quits.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public const string ChannelId = "default";
    public const string SmallIcon = "icon_small";

    private static NotificationManager? _instance;

    private NotificationChannel? _androidNotifChannel;

    // Its own generator: ids drawn here must not move the game's shared draws.
    private readonly Random _rnd = new();

    static NotificationManager() => EngineLoop.AddResetHandler(() =>
    {
        _instance = null;
        TestMode = false;
    });

    /// <summary>Set by <see cref="TestNotification"/>: nothing is planned automatically for the rest of the run.</summary>
    public static bool TestMode { get; set; }

    public static NotificationManager? Instance => Exists(_instance) ? _instance : null;

    /// <summary>Raised when the notifications must be planned again, after every pending one was cancelled.</summary>
    public event RefreshPushNotificationDelegate? OnRefreshPushNotification;

    public NotificationChannel? Channel => _androidNotifChannel;

    /// <summary>Never: this platform asks no permission.</summary>
    public bool IsRegisteredForNotifs => false;

    protected override void Awake()
    {
        DebugConsole.Register(this);
        _instance = this;
        _androidNotifChannel = new NotificationChannel
        {
            Id = ChannelId,
            Name = "Default Channel",
            Description = "Game Notifications",
            Importance = 4,
            CanBypassDnd = false,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = 0,
        };
        DesktopNotifications.RegisterChannel(_androidNotifChannel);
    }

    // The platform reports a start as a return too: what the last quit planned is cancelled now.
    protected override void Start() => OnResumed();

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) OnResumed();
    }

    protected override void OnApplicationQuit() => RefreshNotification();

    protected override void OnDestroy()
    {
        DebugConsole.Unregister(this);
        if (!ReferenceEquals(_instance, this)) return;
        // The static command is registered unbound to any manager: it goes with the last one, not with one a reload replaced.
        DebugConsole.Unregister(typeof(NotificationManager));
        _instance = null;
    }

    /// <summary>Schedules the notification that the text describes at the local time <paramref name="time"/>.</summary>
    public static void ScheduleNotification(string notifText, DateTime time, bool repeatEveryDay)
    {
        var text = NotificationText.Parse(notifText, Application.productName);
        var id = Instance?.GetNextNotificationID() ?? Random.Shared.Next();
        var color = GameController.Instance?.AndroidNotifsColor ?? Color.white;
        DesktopNotifications.Send(new LocalNotification
        {
            Id = id,
            ChannelId = ChannelId,
            Title = text.Title,
            Text = text.Body,
            IntentData = text.Data,
            SmallIcon = SmallIcon,
            Color = color.ToHtmlRGBA(),
            FireTime = AsLocal(time),
            RepeatInterval = repeatEveryDay ? TimeSpan.FromHours(24) : null,
        });
    }

    // The date-time the game gives is a wall-clock time of the device's zone.
    private static DateTimeOffset AsLocal(DateTime time)
    {
        var wall = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        return new DateTimeOffset(wall, DeviceClock.Provider.LocalTimeZone.GetUtcOffset(wall));
    }

    [ConsoleCommand(Description = "Cancel every pending notification")]
    public static void CleanOldNotifications()
    {
        Log.Info("Cleaning notifications");
        DesktopNotifications.CancelAll();
    }

    /// <summary>Cancels everything and asks for a new plan, unless testing or an ad is showing.</summary>
    public void RefreshNotification()
    {
        if (TestMode || AdManager.IsInAd) return;
        CleanOldNotifications();
        OnRefreshPushNotification?.Invoke();
    }

    public int GetNextNotificationID() => _rnd.Next();

    /// <summary>Nothing to ask on this platform.</summary>
    [ConsoleCommand(Description = "Ask for the notification permission (none is needed here)")]
    public void RegisterForNotif()
    {
    }

    /// <summary>
    /// Whether a notification at <paramref name="date"/> may go off: within the coming hour always, else only
    /// between 08:30 and 21:30 of today (local time), so a later day is never reasonable past the hour.
    /// </summary>
    public static bool IsReasonableHour(DateTime date)
    {
        var now = DeviceClock.LocalNow;
        if (date < now.AddHours(1)) return true;
        var today = now.Date;
        return date > today.AddHours(8.5) && date < today.AddHours(21.5);
    }

    /// <summary>The local time <paramref name="seconds"/> from now, counted in universal time so that a change of the clocks on the way is kept.</summary>
    public static DateTime LocalTimeAfter(double seconds) =>
        TimeZoneInfo.ConvertTime(DeviceClock.UtcNow.AddSeconds(seconds), DeviceClock.Provider.LocalTimeZone).DateTime;

    [ConsoleCommand(Description = "Schedule NUMBER test notifications DELAY minutes apart; stops the automatic plan for this run")]
    public void TestNotification(int number, float delay)
    {
        for (var i = 0; i < number; i++)
        {
            TestMode = true;
            var n = i.ToString(CultureInfo.InvariantCulture);
            ScheduleNotification("Title|Body #" + n + "|ID" + n, LocalTimeAfter((i + 1) * (double)delay * 60), false);
        }
    }

    private void OnResumed()
    {
        if (DesktopNotifications.GetLastNotificationIntent() is { } opened)
        {
            TrackingEvents.NotificationClicked(opened.IntentData);
            Log.Info("AND Clicked notif: " + Tamber.LogText.Excerpt(opened.IntentData));
        }
        else
        {
            Log.Info("Clicked notif not found");
        }

        CleanOldNotifications();
    }
}
