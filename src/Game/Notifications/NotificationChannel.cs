namespace Korvessa.Game;

/// <summary>The settings of a notification channel, as the platform registers them.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string Description { get; init; } = "";

    /// <summary>The platform's importance value: 4 is high.</summary>
    public int Importance { get; init; }
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; }
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; }
    public long[]? VibrationPattern { get; init; }

    /// <summary>The platform's lock-screen visibility value.</summary>
    public int LockScreenVisibility { get; init; }
}
