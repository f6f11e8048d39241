using System.Text.Json;
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Reads the saved tutorial events: a null, blank or non-text entry is dropped with a warning and a repeated id
/// is kept once, so one damaged entry neither resets the tutorial's progress nor counts as an event.
/// </summary>
internal sealed class TutoEventListConverter : JsonConverter<List<string>>
{
    private const string Name = nameof(KVSave.TutoEventsTriggered);

    public override bool HandleNull => true;

    public override List<string> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var ids = new List<string>();
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            Log.Warning("JSON> " + Name + (reader.TokenType == JsonTokenType.Null ? " is null" : " is unreadable (not a list)") + ": its default is used");
            reader.Skip();
            return ids;
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.String && reader.GetString() is { } id && !string.IsNullOrWhiteSpace(id))
            {
                if (!ids.Contains(id)) ids.Add(id);
                continue;
            }

            Log.Warning("JSON> " + Name + " holds an entry that is not an event id: it is ignored");
            reader.Skip();
        }

        return ids;
    }

    public override void Write(Utf8JsonWriter writer, List<string> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var id in value) writer.WriteStringValue(id);
        writer.WriteEndArray();
    }
}
