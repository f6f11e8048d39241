/*
 * Imports the install date kept in an older JSON record into the data cache, under the key that
 * DateUtilities reads. DateUtilities.RetrieveInstallDate calls RetrieveValuesFromVelalytics before
 * its own read, so an imported date is found there and no new one is set. ConvertDateValues takes
 * the text out of the record, and ParseLegacyDate turns it into a UTC date that is stored as a
 * file time.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.ServicesManagerNS;

namespace Velgor.Date.Utilities;

/// <summary>Takes the install date from the older analytics library's record, once per installation.</summary>
public static partial class DateDataCacheConverter
{
    private const string DoneKey = "DateDataCacheConversionDoneKey";
    private const string LegacyKey = "CommonVelalyticsData";
    private const string PipelineDoneKey = "VelalyticsV3DataCacheConversionDoneKey";

    private static DataCacheLocal? _dataCache;

    public static void RetrieveValuesFromVelalytics()
    {
        _dataCache ??= ServicesManager.Instance?.GetService<DataCacheLocal>();
        // Without a cache nothing is marked as done, so a later call tries again.
        if (_dataCache is null || _dataCache.GetBool(DoneKey, false)) return;
        ConvertDateValues(_dataCache);
        // Set whether or not a date was found, so an unreadable record is not tried again.
        _dataCache.SetBool(DoneKey, true);
        // The record goes only if the flag under PipelineDoneKey is already set at this moment;
        // otherwise it stays in the cache.
        if (_dataCache.GetBool(PipelineDoneKey, false)) _dataCache.DeleteKey(LegacyKey);
    }

    internal static void ResetForTests() => _dataCache = null;

    private static void ConvertDateValues(DataCacheLocal cache)
    {
        var text = cache.GetString(LegacyKey, null);
        if (string.IsNullOrEmpty(text)) return;
        string? installDate;
        try
        {
            // A missing member gives null, which the empty check below handles, while malformed
            // JSON ends in the catch.
            installDate = JsonNode.Parse(text)?["value"]?["installDate"]?.ToString();
        }
        catch (System.Text.Json.JsonException)
        {
            return;
        }

        if (string.IsNullOrEmpty(installDate)) return;
        if (ParseLegacyDate(installDate) is { } date) cache.SetLong(DateUtilities.INSTALL_DATE, date.ToFileTimeUtc());
        else Log.Warning($"Install date \"{installDate}\" of the older analytics record fits no known form; it was not imported.");
    }

    /// <summary>"yyyy_MM_dd…" is that day at midnight; else the sortable form after dropping the last character (a "Z").</summary>
    internal static DateTime? ParseLegacyDate(string text)
    {
        if (DayPrefix().IsMatch(text))
        {
            // The match guarantees ten characters to slice. A prefix with month 13 gives null and
            // is not tried in the other form.
            return DateTime.TryParseExact(text[..10], "yyyy_MM_dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                ? DateTime.SpecifyKind(day, DateTimeKind.Utc)
                : null;
        }

        // A text ending in "T05:06:07Z" loses its "Z" and is read as 05:06:07 UTC, with no shift
        // by the device's zone. Fractional seconds do not fit "s" and give null.
        return text.Length > 1 && DateTime.TryParseExact(text[..^1], "s", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var value)
            ? DateTime.SpecifyKind(value, DateTimeKind.Utc)
            : null;
    }

    [GeneratedRegex(@"^\d{4}_\d{2}_\d{2}")]
    private static partial Regex DayPrefix();
}
