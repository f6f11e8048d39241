/*
 * Passes clock reads and formatting on to a shared EngineTimeService and works out the install
 * date when the services come up. TriggerSetInstallDate subscribes RetrieveInstallDate to the
 * initialisation event; that method lets DateDataCacheConverter import an older date, then reads
 * the stored one or saves the current UTC time. The result is shared through _installDate.
 * TryGetInstallDateTimeUtc reads it at once, while GetInstallDateTimeUtc returns a task that
 * completes when the date is known.
 */
using System.Globalization;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.Date.Utilities;

/// <summary>
/// Now, timestamps, duration and date formats, and the install date of the service libraries:
/// a static facade over one <see cref="EngineTimeService"/>. The install date is stored in the
/// data cache on the first run, once the services are initialised.
/// </summary>
public class DateUtilities
{
    public const string INSTALL_DATE = "DateUtilitiesInstallDate";

    private static EngineTimeService? _instance;
    private static DataCacheLocal? _dataCache;
    /// <summary>
    /// MinValue means that the date is not known yet; both getters test for it.
    /// </summary>
    private static DateTime _installDate = DateTime.MinValue;
    /// <summary>
    /// Created only when the date is asked for before it is known, and completed by
    /// RetrieveInstallDate.
    /// </summary>
    private static TaskCompletionSource<DateTime>? _tcs;

    /// <summary>
    /// The first use creates the service, which reads the device clock and subscribes to focus
    /// changes at that point.
    /// </summary>
    public static EngineTimeService Instance => _instance ??= new EngineTimeService();

    public static DateTime GetToday() => Instance.Now();

    public static DateTime GetTodayUtc() => Instance.UtcNow();

    /// <summary>
    /// The current culture's calendar supplies the year, so under the Thai Buddhist calendar it is
    /// 543 higher.
    /// </summary>
    public static string GetTodayStringFormat() => GetToday().ToString("yyyy_MM_dd", CultureInfo.CurrentCulture);

    public static string GetTodayUtcStringFormat() => GetTodayUtc().ToString("yyyy_MM_dd", CultureInfo.CurrentCulture);

    public static long GetTimestampMilliseconds() => Instance.TimestampMilliseconds();

    public static long GetTimestampMillisecondsUtc() => Instance.TimestampMillisecondsUtc();

    public static long GetTimestampSeconds() => Instance.TimestampSeconds();

    public static long GetTimestampSecondsUtc() => Instance.TimestampSecondsUtc();

    public static long GetDaysFromEpoch() => Instance.DaysFromEpoch();

    public static long GetDaysFromEpochUtc() => Instance.DaysFromEpochUtc();

    /// <summary>
    /// The subtraction ignores the date's Kind, so its clock time is counted as it stands, with no
    /// zone conversion.
    /// </summary>
    public static long GetTimestampMillisecondsForDate(DateTime date) => FloorDivide((date - Instance.Epoch).Ticks, TimeSpan.TicksPerMillisecond);

    public static long GetTimestampSecondsForDate(DateTime date) => FloorDivide((date - Instance.Epoch).Ticks, TimeSpan.TicksPerSecond);

    /// <summary>
    /// ToUniversalTime treats an Unspecified date as local time and leaves a Utc one unchanged, so
    /// the Kind affects the result.
    /// </summary>
    public static long GetTimestampMillisecondsForDateUtc(DateTime date) => FloorDivide((date.ToUniversalTime() - Instance.EpochUtc).Ticks, TimeSpan.TicksPerMillisecond);

    public static long GetTimestampSecondsForDateUtc(DateTime date) => FloorDivide((date.ToUniversalTime() - Instance.EpochUtc).Ticks, TimeSpan.TicksPerSecond);

    public static string FormatTimeShort(int timeSeconds, string separationToken) => Instance.FormatTimeShort(timeSeconds, separationToken);

    /// <summary>
    /// The array needs at least GetFormatTimeShortCharArrayLength characters for the same token, or
    /// the service throws an ArgumentException.
    /// </summary>
    public static void FormatTimeShortNonAlloc(int timeSeconds, char[] characters, string separationToken, bool zeroLeftPadding) =>
        Instance.FormatTimeShortNonAlloc(timeSeconds, characters, separationToken, zeroLeftPadding);

    public static int GetFormatTimeShortCharArrayLength(string separationToken) => Instance.GetFormatTimeShortCharArrayLength(separationToken);

    public static string FormatTime(int timeSeconds, string daysToken, string hoursToken, string minutesToken, string secondsToken) =>
        Instance.FormatTime(timeSeconds, daysToken, hoursToken, minutesToken, secondsToken);

    public static void FormatTimeNonAlloc(int timeSeconds, char[] characters, string daysToken, string hoursToken, string minutesToken, string secondsToken, bool zeroLeftPadding) =>
        Instance.FormatTimeNonAlloc(timeSeconds, characters, daysToken, hoursToken, minutesToken, secondsToken, zeroLeftPadding);

    /// <summary>
    /// Covers each range that FormatTimeNonAlloc handles, so one array of this length can be reused
    /// for changing times.
    /// </summary>
    public static int GetFormatTimeCharArrayLength(string daysToken, string hoursToken, string minutesToken, string secondsToken) =>
        Instance.GetFormatTimeCharArrayLength(daysToken, hoursToken, minutesToken, secondsToken);

    public static string FormatDateEurope(long timestampSeconds) => Instance.FormatDateEurope(timestampSeconds);

    public static string FormatDateEuropeUtc(long timestampSeconds) => Instance.FormatDateEuropeUtc(timestampSeconds);

    public static string FormatDateEurope(DateTime dateTime) => Instance.FormatDateEurope(dateTime);

    /// <summary>Seconds since a local timestamp, never negative (32-bit, as callers store it).</summary>
    public int GetSecondsSince(int lastTimestamp) => Math.Max(0, unchecked((int)GetTimestampSeconds() - lastTimestamp));

    // ---- install date ----

    /// <summary>Called once when the application loads: the install date is read or set once the services are up.</summary>
    public static void TriggerSetInstallDate() => ServicesManagerEvents.OnServicesInitialized += RetrieveInstallDate;

    public static void RetrieveInstallDate()
    {
        _dataCache ??= ServicesManager.Instance?.GetService<DataCacheLocal>();
        // Returns while still subscribed, so the next event tries again.
        if (_dataCache is null) return;
        // Must come before the read below, which would otherwise miss an imported date and store
        // the current time over it.
        DateDataCacheConverter.RetrieveValuesFromVelalytics();
        ServicesManagerEvents.OnServicesInitialized -= RetrieveInstallDate;
        var stored = _dataCache.GetLong(INSTALL_DATE, 0L);
        // Zero is the default for an absent entry. FromFileTimeUtc(0) would give a date in the
        // year 1601, not MinValue, so zero is mapped by hand.
        _installDate = stored != 0 ? DateTime.FromFileTimeUtc(stored) : DateTime.MinValue;
        if (_installDate == DateTime.MinValue)
        {
            _installDate = GetTodayUtc();
            // _installDate is set before this, so a continuation that runs inside TrySetResult
            // already sees the date through the getters.
            _tcs?.TrySetResult(_installDate);
            _dataCache.SetLong(INSTALL_DATE, _installDate.ToFileTimeUtc());
        }
        else
        {
            _tcs?.TrySetResult(_installDate);
        }
    }

    public static bool TryGetInstallDateTimeUtc(out DateTime installDateHolder)
    {
        // When the method returns false, this is MinValue and not a usable date.
        installDateHolder = _installDate;
        return _installDate != DateTime.MinValue;
    }

    public static Task<DateTime> GetInstallDateTimeUtc()
    {
        if (_installDate != DateTime.MinValue) return Task.FromResult(_installDate);
        // Early callers share one task, which stays pending until RetrieveInstallDate has found
        // the cache.
        _tcs ??= new TaskCompletionSource<DateTime>();
        return _tcs.Task;
    }

    /// <summary>Forgets the clock, the install date and the data cache (tests run each case from a fresh start).</summary>
    public static void ResetForTests()
    {
        // Disposing unhooks the old clock from focus changes; dropping the reference alone would
        // leave it subscribed.
        _instance?.Dispose();
        _instance = null;
        _dataCache = null;
        _installDate = DateTime.MinValue;
        // A task handed out earlier stays pending, as nothing here can complete it any more.
        _tcs = null;
        ServicesManagerEvents.OnServicesInitialized -= RetrieveInstallDate;
    }

    /// <summary>
    /// Rounds down where C# division rounds towards zero, so times before the epoch fall in the
    /// right unit. With divisor 1000, -1 gives -((1 + 999) / 1000) = -1, -1000 also gives -1, and
    /// -1001 gives -2.
    /// </summary>
    private static long FloorDivide(long value, long divisor) => value >= 0 ? value / divisor : -((-value + divisor - 1) / divisor);
}
