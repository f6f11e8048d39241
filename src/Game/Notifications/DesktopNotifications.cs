using System.Globalization;
using System.Text.Json;
using Korvessa.Engine;
using Velgor.Utils;

namespace Korvessa.Game;

/// <summary>
/// The platform's local notifications on a desktop, which has none: scheduled notifications are kept in
/// "notifications.json" in the data folder until they are cancelled, and each one is logged. The file is
/// written whole (temporary file, flush, rename); one that cannot be read is moved aside and logged, and
/// nothing is pending. A tap on a notification cannot happen here: when the program is told it was
/// opened from one, the latest that has gone off stands for the one tapped.
/// </summary>
public static class DesktopNotifications
{
    public const string FileName = "notifications.json";
    public const string LogPrefix = "Notifications> ";

    private static readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    static DesktopNotifications() => EngineLoop.AddResetHandler(() =>
    {
        _channels.Clear();
        OpenedFromNotification = false;
    });

    /// <summary>
    /// The program was started by a tap on a notification (--opened-from-notification): the next ask for
    /// the opening notification answers one, then the switch is off.
    /// </summary>
    public static bool OpenedFromNotification { get; set; }

    public static IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;

    /// <summary>The notifications waiting to go off (or gone off and not yet cancelled), as the file holds them.</summary>
    public static IReadOnlyList<LocalNotification> Pending => Read();

    public static void RegisterChannel(NotificationChannel channel)
    {
        _channels[channel.Id] = channel;
        Log.Info(LogPrefix + "channel \"" + channel.Id + "\" registered (" + channel.Name + ", importance " +
                 channel.Importance.ToString(CultureInfo.InvariantCulture) + ")");
    }

    public static void Send(LocalNotification notification)
    {
        if (!_channels.ContainsKey(notification.ChannelId))
            Log.Warning(LogPrefix + "channel \"" + notification.ChannelId + "\" is not registered");
        var pending = new List<LocalNotification>(Read()) { notification };
        Write(pending);
        Log.Info(LogPrefix + "#" + notification.Id.ToString(CultureInfo.InvariantCulture) + " at " + Format(notification.FireTime) +
                 (notification.RepeatInterval is { } every ? " every " + every.ToString("c", CultureInfo.InvariantCulture) : "") +
                 ": " + Shown(notification.Title) + " | " + Shown(notification.Text) + " | " + Shown(notification.IntentData));
    }

    public static void CancelAll()
    {
        var count = Read().Count;
        Write([]);
        Log.Info(LogPrefix + "cancelled " + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The notification that opened the program, when it was opened from one; none otherwise.</summary>
    public static LocalNotification? GetLastNotificationIntent()
    {
        if (!OpenedFromNotification) return null;
        OpenedFromNotification = false;
        var now = DeviceClock.UtcNow;
        LocalNotification? latest = null;
        DateTimeOffset latestTime = default;
        foreach (var notification in Read())
        {
            if (LastTimeOff(notification, now) is not { } off) continue;
            Log.Info(LogPrefix + "#" + notification.Id.ToString(CultureInfo.InvariantCulture) + " went off at " + Format(off));
            if (latest is not null && off <= latestTime) continue;
            latest = notification;
            latestTime = off;
        }

        if (latest is not null) Log.Info(LogPrefix + "opened from notification #" + latest.Id.ToString(CultureInfo.InvariantCulture));
        return latest;
    }

    /// <summary>When the notification last went off before <paramref name="now"/>; none when it has not yet.</summary>
    public static DateTimeOffset? LastTimeOff(LocalNotification notification, DateTimeOffset now)
    {
        if (notification.FireTime > now) return null;
        if (notification.RepeatInterval is not { Ticks: > 0 } every) return notification.FireTime;
        var repeats = (now - notification.FireTime).Ticks / every.Ticks;
        return notification.FireTime + TimeSpan.FromTicks(repeats * every.Ticks);
    }

    // A configuration patch may have written the texts: one log line each, cut short.
    private static string Shown(string text) => Tamber.LogText.Excerpt(text);

    private static string Format(DateTimeOffset time) => time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);

    private static string FilePath => DataFolder.File(FileName);

    private sealed record Document
    {
        public List<LocalNotification> Notifications { get; init; } = [];
    }

    private static List<LocalNotification> Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return [];
        try
        {
            var document = JsonSerializer.Deserialize<Document>(File.ReadAllBytes(path), _json);
            if (document?.Notifications is not { } list || list.Contains(null!)) throw new InvalidDataException("the document holds no list of notifications");
            return list;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            var aside = MoveAside(path);
            Log.Error($"Notification file \"{path}\" is corrupt ({e.Message}); moved it to \"{aside}\", nothing is pending.");
            return [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Notification file \"{path}\" could not be read: {e.Message}");
            return [];
        }
    }

    // A folder that takes no file loses the change, as a platform that fails would; the game is not told.
    private static void Write(List<LocalNotification> pending)
    {
        var path = FilePath;
        try
        {
            WholeFile.Write(path, path + ".tmp", stream => JsonSerializer.Serialize(stream, new Document { Notifications = pending }, _json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Notification file \"{path}\" could not be written: {e.Message}");
        }
    }

    private static string MoveAside(string path)
    {
        try
        {
            return WholeFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "nowhere: " + e.Message;
        }
    }
}
