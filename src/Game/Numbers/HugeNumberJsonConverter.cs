using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

/// <summary>
/// A huge number in JSON is an object with "m" (mantissa) and "e" (exponent); a zero field is left
/// out when the writer omits defaults. Designer files may also write a plain number or the text
/// form "1.5#3". Whatever is read is normalised, so a hand-edited or damaged value cannot break
/// the normal form the comparisons rely on.
/// </summary>
public sealed class HugeNumberJsonConverter : JsonConverter<HugeNumber>
{
    public override HugeNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return new HugeNumber(reader.GetDouble());
            case JsonTokenType.String:
                try
                {
                    return HugeNumber.FromString(reader.GetString()!);
                }
                catch (FormatException e)
                {
                    throw new JsonException(e.Message, e);
                }
                catch (OverflowException e)
                {
                    throw new JsonException(e.Message, e);
                }
            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            default:
                throw new JsonException($"A huge number must be an object with \"m\" and \"e\", not {reader.TokenType}");
        }
    }

    private static HugeNumber ReadObject(ref Utf8JsonReader reader)
    {
        double mantis = 0;
        ulong exponent = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var key = reader.GetString();
            reader.Read();
            switch (key)
            {
                case "m":
                    mantis = reader.GetDouble();
                    break;
                case "e":
                    exponent = reader.GetUInt64();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        var number = new HugeNumber();
        number.Set(mantis, exponent);
        return number;
    }

    public override void Write(Utf8JsonWriter writer, HugeNumber value, JsonSerializerOptions options)
    {
        var omitZeros = options.DefaultIgnoreCondition is JsonIgnoreCondition.WhenWritingDefault;
        writer.WriteStartObject();
        if (!omitZeros || value.mantis != 0) writer.WriteNumber("m", value.mantis);
        if (!omitZeros || value.exponent != 0) writer.WriteNumber("e", value.exponent);
        writer.WriteEndObject();
    }
}
