namespace Velgor.Utils;

/// <summary>
/// The device clock of the service libraries. Service logic reads the time only through here, so
/// tests can put a fake clock in its place.
/// </summary>
public static class DeviceClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;
}
