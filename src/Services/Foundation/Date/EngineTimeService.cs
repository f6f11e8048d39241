/*
 * Keeps a local and a UTC clock, each a pair of the last date and the game-clock reading it
 * belongs to, and formats durations and dates. UpdateRealTime sets both pairs from the device
 * clock; Now and UtcNow move their own pair on through Advance, and timestamps and day counts are
 * derived from them. Durations come as strings or, in the NonAlloc methods, in the caller's array,
 * whose size the matching length method gives. Dispose has to be called when a clock is dropped,
 * to end its focus subscription.
 */
using System.Globalization;
using Korvessa.Engine;
using Velgor.Utils;

namespace Velgor.Date.Utilities;

/// <summary>
/// The service libraries' clock. It reads the device clock when created and at each focus gain,
/// and in between advances its last value by the engine's game clock, so two reads in one frame
/// agree and the value never runs backwards.
/// </summary>
public class EngineTimeService : IDisposable
{
    /// <summary>
    /// A zero-width space: it fills a digit's slot in the array but shows nothing, so later
    /// characters keep their index whether or not the digit is present.
    /// </summary>
    private const char Blank = '\u200B';

    /// <summary>
    /// Stands for midnight on the local wall clock. Subtracting dates ignores Kind, so it can be
    /// taken from the Local date that Now returns.
    /// </summary>
    private readonly DateTime _epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private readonly DateTime _epochUtc = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Belongs to _lastDate: the two must change together, or Advance would count a stretch of time
    /// twice or lose it.
    /// </summary>
    private float _lastSeconds;
    private DateTime _lastDate;
    private float _lastSecondsUtc;
    private DateTime _lastDateUtc;

    public EngineTimeService()
    {
        // This is a virtual call, so an override runs before the body of its own class's
        // constructor.
        UpdateRealTime();
        Application.focusChanged += ApplicationOnfocusChanged;
    }

    public DateTime Epoch => _epoch;

    public DateTime EpochUtc => _epochUtc;

    public virtual void Dispose()
    {
        // The static event holds a reference to this object, which would otherwise stay alive and
        // keep updating itself.
        Application.focusChanged -= ApplicationOnfocusChanged;
        GC.SuppressFinalize(this);
    }

    public void ApplicationOnfocusChanged(bool focused)
    {
        // Losing focus changes nothing; the device clock is read again on return.
        if (focused) UpdateRealTime();
    }

    /// <summary>
    /// Takes the device clock as it is, so the dates can jump either way here if that clock was
    /// changed. Between calls Advance only moves them forwards.
    /// </summary>
    public virtual void UpdateRealTime()
    {
        _lastSeconds = Time.time;
        // DateTimeOffset.DateTime has the Kind Unspecified, so Local is set explicitly; otherwise
        // the Kind would be lost to callers.
        _lastDate = DateTime.SpecifyKind(DeviceClock.Provider.GetLocalNow().DateTime, DateTimeKind.Local);
        _lastSecondsUtc = Time.time;
        _lastDateUtc = DeviceClock.UtcNow.UtcDateTime;
    }

    public virtual DateTime Now() => Advance(ref _lastSeconds, ref _lastDate);

    public virtual DateTime UtcNow() => Advance(ref _lastSecondsUtc, ref _lastDateUtc);

    public virtual long TimestampMilliseconds() => (Now() - _epoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Counts local wall-clock time, so at UTC+2 the result is 7200 higher than
    /// TimestampSecondsUtc.
    /// </summary>
    public virtual long TimestampSeconds() => (Now() - _epoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>
    /// Goes up at local midnight, while the UTC version goes up at midnight UTC.
    /// </summary>
    public virtual long DaysFromEpoch() => (Now() - _epoch).Ticks / TimeSpan.TicksPerDay;

    public virtual long TimestampMillisecondsUtc() => (UtcNow() - _epochUtc).Ticks / TimeSpan.TicksPerMillisecond;

    public virtual long TimestampSecondsUtc() => (UtcNow() - _epochUtc).Ticks / TimeSpan.TicksPerSecond;

    public virtual long DaysFromEpochUtc() => (UtcNow() - _epochUtc).Ticks / TimeSpan.TicksPerDay;

    private static DateTime Advance(ref float lastSeconds, ref DateTime lastDate)
    {
        var clock = Time.time;
        var elapsed = clock - lastSeconds;
        // With no game time passed, or a game clock that went back, the stored pair is left as it
        // is.
        if (elapsed <= 0f) return lastDate;
        // Whole milliseconds are added, with halves rounded up: 0.0166 s adds 17 ms.
        var milliseconds = (long)Math.Round(elapsed * 1000.0, MidpointRounding.AwayFromZero);
        lastDate = lastDate.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);
        lastSeconds = clock;
        return lastDate;
    }

    // ---- durations ----

    public virtual string FormatTimeShort(int timeSeconds, string separationToken)
    {
        // The parts are not padded: with ":" 3725 s gives h = 1, m = 125 / 60 = 2 and s = 5, so
        // "1:2:5", and 125 s gives "2:5".
        var h = timeSeconds / 3600;
        var m = timeSeconds % 3600 / 60;
        var s = timeSeconds % 60;
        var culture = CultureInfo.InvariantCulture;
        return timeSeconds < 3600
            ? m.ToString(culture) + separationToken + s.ToString(culture)
            : h.ToString(culture) + separationToken + m.ToString(culture) + separationToken + s.ToString(culture);
    }

    /// <summary>
    /// Two separators and seven digits: three for hours, two for minutes and two for seconds.
    /// </summary>
    public virtual int GetFormatTimeShortCharArrayLength(string separationToken) => 2 * separationToken.Length + 7;

    public virtual void FormatTimeShortNonAlloc(int timeSeconds, char[] characters, string separationToken, bool zeroLeftPadding)
    {
        if (characters is null || characters.Length < GetFormatTimeShortCharArrayLength(separationToken))
            throw new ArgumentException("Failed to FormatTimeShortNonAlloc as the character array length is under GetFormatTimeShortCharArrayLength");
        var index = 0;
        if (timeSeconds < 3600)
        {
            // Stands in for three hour digits and a one-character separator, so with such a
            // separator the minutes keep their position below and above one hour.
            for (var i = 0; i < 4; i++) characters[index++] = Blank;
        }
        else
        {
            // 3,600,000 s is 1000 hours, which would need a fourth digit.
            if (timeSeconds >= 3_600_000) throw new ArgumentException("Failed to FormatTimeShortNonAlloc, it does not support more than 999 hours");
            var hours = timeSeconds / 3600;
            // The hundreds digit is blank below 100 hours (360,000 s), even with zeroLeftPadding.
            // 450,000 s is 125 hours and gives '1', '2', '5'.
            characters[index++] = timeSeconds > 359_999 ? (char)('0' + timeSeconds / 360_000) : Blank;
            // From 10 hours on the tens digit is written even when it is zero, so 105 hours does
            // not lose its middle digit.
            characters[index++] = timeSeconds > 35_999 || zeroLeftPadding ? (char)('0' + hours % 100 / 10) : Blank;
            characters[index++] = (char)('0' + hours % 10);
            WriteToken(characters, ref index, separationToken);
        }

        FillCharactersArrayWithTime(characters, ref index, timeSeconds % 3600 / 60, separationToken, zeroLeftPadding);
        FillCharactersArrayWithTime(characters, ref index, timeSeconds % 60, "", zeroLeftPadding);
        // Marks the end of the text in a longer array, where older characters may follow. An array
        // that is exactly full gets no end mark.
        if (index < characters.Length) characters[index] = '\0';
    }

    public virtual string FormatTime(int timeSeconds, string daysToken, string hoursToken, string minutesToken, string secondsToken)
    {
        var culture = CultureInfo.InvariantCulture;
        // Two units are shown and the rest is cut off, not rounded: 90,061 s gives 1 day and 1
        // hour, without its last 61 s. Under a minute the minutes still appear, as 0.
        if (timeSeconds > 86399)
            return (timeSeconds / 86400).ToString(culture) + daysToken + " " + (timeSeconds % 86400 / 3600).ToString(culture) + hoursToken;
        if (timeSeconds >= 3600)
            return (timeSeconds / 3600).ToString(culture) + hoursToken + " " + (timeSeconds % 3600 / 60).ToString(culture) + minutesToken;
        return (timeSeconds / 60).ToString(culture) + minutesToken + " " + (timeSeconds % 60).ToString(culture) + secondsToken;
    }

    /// <summary>
    /// The 6 covers the longest case: three day digits, a space and two hour digits. Only two of
    /// the tokens are written at a time, so the sum is an upper bound.
    /// </summary>
    public virtual int GetFormatTimeCharArrayLength(string daysToken, string hoursToken, string minutesToken, string secondsToken) =>
        daysToken.Length + hoursToken.Length + minutesToken.Length + secondsToken.Length + 6;

    public virtual void FormatTimeNonAlloc(int timeSeconds, char[] characters, string daysToken, string hoursToken, string minutesToken, string secondsToken, bool zeroLeftPadding)
    {
        if (characters is null) throw new ArgumentException("Failed to FormatTimeNonAlloc as the character array is null");
        var index = 0;
        if (timeSeconds >= 3600 && timeSeconds <= 86399)
        {
            // Checks only the tokens of this range, so an array that is accepted here can be too
            // short for another range.
            RequireLength(characters, hoursToken.Length + minutesToken.Length + 6);
            FillCharactersArrayWithTime(characters, ref index, timeSeconds / 3600, hoursToken, zeroLeftPadding);
            characters[index++] = ' ';
            FillCharactersArrayWithTime(characters, ref index, timeSeconds % 3600 / 60, minutesToken, zeroLeftPadding);
        }
        else if (timeSeconds < 3600)
        {
            RequireLength(characters, minutesToken.Length + secondsToken.Length + 6);
            FillCharactersArrayWithTime(characters, ref index, timeSeconds / 60, minutesToken, zeroLeftPadding);
            characters[index++] = ' ';
            FillCharactersArrayWithTime(characters, ref index, timeSeconds % 60, secondsToken, zeroLeftPadding);
        }
        else
        {
            // 86,399,999 s is the last second of day count 999; beyond it the days would need a
            // fourth digit.
            if (timeSeconds > 86_399_999) throw new ArgumentException("Failed to FormatTimeNonAlloc, it does not support more than 999 days");
            RequireLength(characters, daysToken.Length + hoursToken.Length + 6);
            var days = timeSeconds / 86400;
            // Days have three digits whatever zeroLeftPadding says: 5 days gives "005".
            characters[index++] = (char)('0' + days / 100);
            characters[index++] = (char)('0' + days % 100 / 10);
            characters[index++] = (char)('0' + days % 10);
            WriteToken(characters, ref index, daysToken);
            characters[index++] = ' ';
            FillCharactersArrayWithTime(characters, ref index, timeSeconds % 86400 / 3600, hoursToken, zeroLeftPadding);
        }

        if (index < characters.Length) characters[index] = '\0';
    }

    /// <summary>Writes a value below 100 as two digits (a blank tens digit unless padded) and then the token.</summary>
    public static void FillCharactersArrayWithTime(char[] characters, ref int index, int value, string token, bool zeroLeftPadding)
    {
        // Both branches write one character, so the index moves on by two plus the token's length
        // for small and large values alike.
        characters[index++] = value > 9 || zeroLeftPadding ? (char)('0' + value / 10) : Blank;
        characters[index++] = (char)('0' + value % 10);
        WriteToken(characters, ref index, token);
    }

    private static void WriteToken(char[] characters, ref int index, string token)
    {
        // Copied character by character, so no string is built. The caller checks the room first,
        // as an overrun would throw partway through.
        foreach (var c in token) characters[index++] = c;
    }

    private static void RequireLength(char[] characters, int length)
    {
        if (characters.Length < length) throw new ArgumentException("Failed to FormatTimeNonAlloc as the character array length is under GetFormatTimeCharArrayLength");
    }

    // ---- dates (device culture) ----

    public virtual string FormatDateEurope(long timestampSeconds) => _epoch.AddSeconds(timestampSeconds).ToString("dd/MM/yyyy", CultureInfo.CurrentCulture);

    /// <summary>
    /// The slash in the format stands for the culture's own date separator, so a German culture
    /// shows points instead.
    /// </summary>
    public virtual string FormatDateEuropeUtc(long timestampSeconds) => _epochUtc.AddSeconds(timestampSeconds).ToString("dd/MM/yyyy", CultureInfo.CurrentCulture);

    /// <summary>
    /// The date is formatted as it stands, whatever its Kind, with no zone conversion.
    /// </summary>
    public virtual string FormatDateEurope(DateTime dateTime) => dateTime.ToString("dd/MM/yyyy", CultureInfo.CurrentCulture);
}
