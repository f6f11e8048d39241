namespace Korvessa.Game;

/// <summary>One scheduled notification, as the platform keeps it until it is cancelled.</summary>
public sealed record LocalNotification
{
    public int Id { get; init; }
    public string ChannelId { get; init; } = "";
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";

    /// <summary>Handed back to the game when the player opens it from this notification.</summary>
    public string IntentData { get; init; } = "";
    public string SmallIcon { get; init; } = "";

    /// <summary>"RRGGBBAA".</summary>
    public string Color { get; init; } = "";

    /// <summary>The first time it goes off, with the offset of the local time it was planned in.</summary>
    public DateTimeOffset FireTime { get; init; }

    /// <summary>Goes off again after every interval; none for once.</summary>
    public TimeSpan? RepeatInterval { get; init; }
}
