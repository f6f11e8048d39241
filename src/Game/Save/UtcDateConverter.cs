using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>
/// A saved instant, written and read back in universal time, so an absence measured across a change of
/// time zone or daylight saving stays right. Older files wrote local times with their offset: they
/// read as the same instant. A date without an offset is taken as local, as it was written.
/// </summary>
public sealed class UtcDateConverter : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var date = reader.GetDateTime();
        // The unset date stays unset in every zone (a local reading would move it below the smallest date).
        if (date == DateTime.MinValue) return DateTime.MinValue;
        return ToUtc(date);
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value == DateTime.MinValue ? DateTime.MinValue : ToUtc(value));

    public static DateTime ToUtc(DateTime date) => date.Kind == DateTimeKind.Utc ? date : date.ToUniversalTime();
}
