/*
 * Checks the time helpers behind DateUtilities: duration texts, dates and timestamps, the running
 * clock and the stored install date. The formatting tests need no engine and pass seconds straight
 * in, either into a caller's char array or to a method that returns a string. The clock and
 * install-date tests build on FoundationTestBase, because they depend on frames, focus, the
 * preference store and a fake device clock. For the install date the order matters:
 * TriggerSetInstallDate is called first, then a locator is started with a DataCacheLocal, and only
 * then is the date known.
 */
using System.Globalization;
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.Date.Utilities;
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

public sealed class DurationFormatTests
{
    /// <summary>
    /// The zero-width space stands where a digit or separator is left out, so the text keeps its
    /// number of characters without showing anything there.
    /// </summary>
    private const char B = '\u200B';
    private static readonly EngineTimeService _service = new();

    /// <summary>
    /// With a one-character separator the layout is three hour places, two minute places and two
    /// second places, nine characters in all. 59 seconds blanks the hours, the first separator and
    /// the minute tens, which makes five blanks before "0:59". Padding turns the blank tens of
    /// minutes and seconds into zeros. 3,599,999 is the largest accepted value, one second under
    /// 1000 hours.
    /// </summary>
    public static TheoryData<int, string, bool, string> ShortNonAlloc => new()
    {
        { 59, ":", false, $"{B}{B}{B}{B}{B}0:59" },
        { 65, ":", false, $"{B}{B}{B}{B}{B}1:{B}5" },
        { 65, ":", true, $"{B}{B}{B}{B}01:05" },
        { 3600 * 120, ":", true, "120:00:00" },
        { 3600 * 5, ":", true, $"{B}05:00:00" },
        { 3600 * 5 + 62, ":", false, $"{B}{B}5:{B}1:{B}2" },
        { 3600 * 50, "", false, $"{B}50{B}0{B}0" },
        { 3_599_999, ":", false, "999:59:59" },
    };

    [Theory]
    [MemberData(nameof(ShortNonAlloc))]
    public void Short_form_writes_blanks_digits_and_separators(int seconds, string separator, bool pad, string expected)
    {
        var characters = new char[DateUtilities.GetFormatTimeShortCharArrayLength(separator) + 1];
        // A new char array is already full of '\0', so the filler is needed to prove that the
        // terminator is really written.
        Array.Fill(characters, '#');
        DateUtilities.FormatTimeShortNonAlloc(seconds, characters, separator, pad);
        Assert.Equal(expected, new string(characters, 0, expected.Length));
        Assert.Equal('\0', characters[expected.Length]); // the terminator where there is room
    }

    /// <summary>
    /// With ":" the required length is nine, so an array of nine is filled completely and the
    /// terminator is left out. Eight is refused.
    /// </summary>
    [Fact]
    public void Short_form_in_an_exact_array_has_no_terminator_and_rejects_bad_input()
    {
        var nine = new char[9];
        DateUtilities.FormatTimeShortNonAlloc(59, nine, ":", false);
        Assert.Equal($"{B}{B}{B}{B}{B}0:59", new string(nine));

        Assert.Equal("Failed to FormatTimeShortNonAlloc as the character array length is under GetFormatTimeShortCharArrayLength",
            Assert.Throws<ArgumentException>(() => DateUtilities.FormatTimeShortNonAlloc(1, new char[8], ":", false)).Message);
        // Assert.Throws accepts the exact type only, so a change to ArgumentNullException would
        // fail here.
        Assert.Throws<ArgumentException>(() => DateUtilities.FormatTimeShortNonAlloc(1, null!, ":", false));
        // 3,600,000 seconds is exactly 1000 hours, the first value that needs a fourth hour digit.
        Assert.Equal("Failed to FormatTimeShortNonAlloc, it does not support more than 999 hours",
            Assert.Throws<ArgumentException>(() => DateUtilities.FormatTimeShortNonAlloc(3_600_000, new char[9], ":", false)).Message);
    }

    /// <summary>
    /// The largest non-zero unit and the one below it are written, and the rest is cut off: 90061
    /// seconds is 1d 1h 1m 1s and gives days and hours. Below an hour it is minutes and seconds,
    /// even at 0. Days take three digits with leading zeros whether or not padding is asked for.
    /// </summary>
    public static TheoryData<int, bool, string> LongNonAlloc => new()
    {
        { 90061, false, $"001d {B}1h" },
        { 86_399_999, true, "999d 23h" },
        { 3725, false, $"{B}1h {B}2m" },
        { 3725, true, "01h 02m" },
        { 59, false, $"{B}0m 59s" },
        { 0, true, "00m 00s" },
    };

    [Theory]
    [MemberData(nameof(LongNonAlloc))]
    public void Long_form_writes_the_two_largest_units(int seconds, bool pad, string expected)
    {
        var characters = new char[16];
        DateUtilities.FormatTimeNonAlloc(seconds, characters, "d", "h", "m", "s", pad);
        Assert.Equal(expected, new string(characters, 0, expected.Length));
        Assert.Equal('\0', characters[expected.Length]);
    }

    /// <summary>
    /// 86,400,000 seconds is exactly 1000 days. In the second row the text for 59 would fill just
    /// seven characters, yet seven is refused: the length is checked against what the tokens may
    /// need, not against the value at hand.
    /// </summary>
    [Theory]
    [InlineData(86_400_000, 16, "Failed to FormatTimeNonAlloc, it does not support more than 999 days")]
    [InlineData(59, 7, "Failed to FormatTimeNonAlloc as the character array length is under GetFormatTimeCharArrayLength")]
    public void Long_form_rejects_what_it_cannot_write_before_writing(int seconds, int length, string message)
    {
        var characters = new char[length];
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => DateUtilities.FormatTimeNonAlloc(seconds, characters, "d", "h", "m", "s", false)).Message);
        // The untouched array shows that the checks run before the first character is written, so
        // a caller never gets half a text from a refused call.
        Assert.All(characters, c => Assert.Equal('\0', c));
        Assert.Equal("Failed to FormatTimeNonAlloc as the character array is null",
            Assert.Throws<ArgumentException>(() => DateUtilities.FormatTimeNonAlloc(1, null!, "d", "h", "m", "s", false)).Message);
    }

    /// <summary>
    /// An empty separator lowers the required length to 7, but below an hour the skipped separator
    /// still takes one blank: three for hours, one for the separator, one for the minute tens, then
    /// "0" and "59", eight in all. The length check passes and the final 9 falls outside the array,
    /// leaving what came before it.
    /// </summary>
    [Fact]
    public void A_token_that_does_not_fit_fails_with_an_index_error_after_what_fits()
    {
        var characters = new char[7]; // the required length with no separator; under an hour it writes 8
        Assert.Throws<IndexOutOfRangeException>(() => _service.FormatTimeShortNonAlloc(59, characters, "", false));
        Assert.Equal($"{B}{B}{B}{B}{B}05", new string(characters));
    }

    /// <summary>
    /// This form neither pads nor blanks. Hours appear when there are any, while minutes and
    /// seconds stay even at zero, so 0 gives "0 0".
    /// </summary>
    [Theory]
    [InlineData(65, ":", "1:5")]
    [InlineData(3725, ":", "1:2:5")]
    [InlineData(0, " ", "0 0")]
    public void Short_text(int seconds, string separator, string expected) => Assert.Equal(expected, DateUtilities.FormatTimeShort(seconds, separator));

    /// <summary>
    /// Units are cut and not rounded: 86399 seconds is 23h 59m 59s and stays "23h 59m" instead of
    /// becoming a day.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h")]
    [InlineData(3725, "1h 2m")]
    [InlineData(59, "0m 59s")]
    [InlineData(86399, "23h 59m")]
    public void Long_text(int seconds, string expected) => Assert.Equal(expected, DateUtilities.FormatTime(seconds, "d", "h", "m", "s"));

    /// <summary>
    /// Day, month and year keep their order in every row and the culture supplies the separator.
    /// The timestamp is 07:20 UTC on the same day as the DateTime below it, so both calls must give
    /// one text.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "17/05/2020")]
    [InlineData("de-DE", "17.05.2020")]
    [InlineData("nl-NL", "17-05-2020")]
    public void Dates_use_the_device_culture_separator(string culture, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, DateUtilities.FormatDateEuropeUtc(1_589_700_000));
            Assert.Equal(expected, DateUtilities.FormatDateEurope(new DateTime(2020, 5, 17, 23, 0, 0)));
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture does not carry over into
            // other code on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Timestamps_for_dates_are_floored()
    {
        // Half a second before the epoch is where flooring and truncation differ: -0.5 s floors to
        // -1, while a cast would give 0.
        var halfBefore = new DateTime(1969, 12, 31, 23, 59, 59, 500, DateTimeKind.Utc);
        Assert.Equal(-1, DateUtilities.GetTimestampSecondsForDateUtc(halfBefore));
        Assert.Equal(-500, DateUtilities.GetTimestampMillisecondsForDateUtc(halfBefore));
        Assert.Equal(1, DateUtilities.GetTimestampSecondsForDate(new DateTime(1970, 1, 1, 0, 0, 1, 900)));
    }
}

public sealed class TimeServiceTests : FoundationTestBase
{
    [Fact]
    public void Now_follows_game_time_until_focus_returns_then_the_device_clock()
    {
        // The 900 ms part makes rounding visible, since 1.9 s must read as 1. This provider
        // replaces the one from the base constructor, so the test has to advance this clock and
        // not Clock.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(1970, 1, 1, 0, 0, 1, 900, TimeSpan.Zero));
        Velgor.Utils.DeviceClock.Provider = clock;
        Assert.Equal(1, DateUtilities.GetTimestampSecondsUtc()); // truncated
        var first = DateUtilities.GetTodayUtc();
        Assert.Equal(first, DateUtilities.GetTodayUtc()); // same frame, same value

        Time.timeScale = 2f;
        EngineLoop.StepSeconds(1f); // 2 s of game time, 1 s of real time
        clock.Advance(TimeSpan.FromSeconds(1));
        // The result follows scaled game time, 2 s, and not the device clock, which moved by 1 s.
        // The tolerance allows for time being added up in frames.
        Assert.Equal(first.AddSeconds(2), DateUtilities.GetTodayUtc(), TimeSpan.FromMilliseconds(20));

        clock.Advance(TimeSpan.FromHours(1));
        // The device clock is now 3599 s ahead of the returned time, well over the 50 minutes
        // tested, so the jump was not picked up. Regaining focus below makes the service read the
        // clock again.
        Assert.True(DateUtilities.GetTodayUtc() < clock.GetUtcNow().UtcDateTime.AddMinutes(-50)); // not read yet
        Application.SetFocus(false);
        Application.SetFocus(true);
        Assert.Equal(clock.GetUtcNow().UtcDateTime, DateUtilities.GetTodayUtc());
    }

    /// <summary>
    /// A start time in the future, as after the device clock is set back, gives 0 and not -100. The
    /// fixture's clock is at about 1.8 billion seconds, so the cast to int does not overflow.
    /// </summary>
    [Fact]
    public void Seconds_since_never_go_negative()
    {
        var now = (int)DateUtilities.GetTimestampSeconds();
        Assert.Equal(0, new DateUtilities().GetSecondsSince(now + 100));
        Assert.Equal(100, new DateUtilities().GetSecondsSince(now - 100));
    }
}

public sealed class InstallDateTests : FoundationTestBase
{
    private const string DataCacheName = "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal";

    /// <summary>
    /// The trigger alone does not settle the date. It is settled while the locator starts the data
    /// cache, so callers can check the result as soon as this returns.
    /// </summary>
    private static DataCacheLocal Boot()
    {
        DateUtilities.TriggerSetInstallDate();
        return StartLocator(false, DataCacheName).GetService<DataCacheLocal>()!;
    }

    /// <summary>
    /// The waiters are taken before anything has started and are still open then. One start must
    /// complete them all with the same value.
    /// </summary>
    [Fact]
    public void The_first_start_stores_now_and_the_next_start_reads_it_back_for_every_waiter()
    {
        var waiters = new[] { DateUtilities.GetInstallDateTimeUtc(), DateUtilities.GetInstallDateTimeUtc(), DateUtilities.GetInstallDateTimeUtc() };
        Assert.False(DateUtilities.TryGetInstallDateTimeUtc(out _));

        var cache = Boot();
        var installed = Clock.GetUtcNow().UtcDateTime;
        Assert.All(waiters, w => Assert.Equal(installed, w.Result));
        // A file time counts 100-nanosecond ticks, the resolution of DateTime, so the date comes
        // back exactly equal.
        Assert.Equal(installed.ToFileTimeUtc(), cache.GetLong(DateUtilities.INSTALL_DATE));
        cache.Save();

        // Next start, a day later.
        EngineLoop.Reset();
        // The date is held in static state, so it must be cleared for the second start to prove
        // that the value comes from the file. The day added below separates a stored date from a
        // new "now".
        DateUtilities.ResetForTests();
        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);
        Clock.Advance(TimeSpan.FromDays(1));
        Boot();
        Assert.True(DateUtilities.TryGetInstallDateTimeUtc(out var again));
        Assert.Equal(installed, again);
    }

    /// <summary>
    /// The underscore forms give midnight of that day, and the hour and minute of the second row
    /// are dropped. The third form keeps its time. All three are taken as UTC.
    /// </summary>
    [Theory]
    [InlineData("2020_05_17", "2020-05-17T00:00:00")]
    [InlineData("2020_05_17_10_11", "2020-05-17T00:00:00")]
    [InlineData("2020-05-17T08:30:00Z", "2020-05-17T08:30:00")]
    public void The_older_record_gives_the_install_date_once(string legacy, string expected)
    {
        PreferenceStore.SetString("CommonVelalyticsData", "{\"value\":{\"installDate\":\"" + legacy + "\",\"userId\":\"u\"}}");
        PreferenceStore.SetInt("VelalyticsV3DataCacheConversionDoneKey", 1);

        Boot();

        Assert.True(DateUtilities.TryGetInstallDateTimeUtc(out var date));
        Assert.Equal(DateTime.SpecifyKind(DateTime.Parse(expected, CultureInfo.InvariantCulture), DateTimeKind.Utc), date);
        // This marker is what limits the conversion to one time.
        Assert.Equal(1, PreferenceStore.GetInt("DateDataCacheConversionDoneKey"));
        Assert.False(PreferenceStore.HasKey("CommonVelalyticsData")); // the pipeline had migrated: the record goes
    }

    /// <summary>
    /// An unreadable legacy date doesn't block the start: the install date falls back to now, as on
    /// a first start, and the legacy record stays in the store.
    /// </summary>
    [Fact]
    public void A_legacy_date_of_no_known_form_is_skipped_with_a_warning()
    {
        PreferenceStore.SetString("CommonVelalyticsData", "{\"value\":{\"installDate\":\"yesterday\"}}");
        using var log = Log.Capture();
        Boot();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("yesterday"));
        Assert.True(DateUtilities.TryGetInstallDateTimeUtc(out var date));
        Assert.Equal(Clock.GetUtcNow().UtcDateTime, date);
        Assert.True(PreferenceStore.HasKey("CommonVelalyticsData"));
    }

    [Fact]
    public void Without_a_data_cache_the_date_stays_unknown_and_waiting()
    {
        DateUtilities.TriggerSetInstallDate();
        using var log = Log.Capture();
        StartLocator(false);
        Assert.False(DateUtilities.TryGetInstallDateTimeUtc(out _));
        // Completion is checked without reading the result, because the date is not going to
        // arrive in this test.
        Assert.False(DateUtilities.GetInstallDateTimeUtc().IsCompleted);
    }
}
