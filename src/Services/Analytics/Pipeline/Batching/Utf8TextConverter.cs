using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velgor.BatchProcessor;

/// <summary>
/// A UTF-8 text kept as bytes, stored as the JSON string it spells (not as base64), so a list of
/// such items is stored exactly as the same list of strings.
/// </summary>
public sealed class Utf8TextConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : Encoding.UTF8.GetBytes(reader.GetString()!);

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
