/*
 * Holds a callback's constant argument as one tagged value and converts it to and from JSON. Kind
 * says which of the other fields carries the payload, and the Of factories give the unused ones
 * neutral values, so record equality depends only on the kind and its payload. The converter picks
 * the kind from the JSON token alone; whether that kind suits a callback is decided later, in
 * TutorialCallbacks.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvessa.Game;

public enum TutoArgumentKind
{
    None,
    Flag,
    WholeNumber,
    DecimalNumber,
    Text,
}

/// <summary>
/// The constant a designer typed for a callback: a flag, a whole or decimal number, or a text. In the
/// tutorial file it is a JSON true/false, number or string; a number without a fraction is a whole number.
/// </summary>
[JsonConverter(typeof(TutoArgumentConverter))]
public readonly record struct TutoArgument(TutoArgumentKind Kind, bool Flag, long Whole, double Decimal, string Text)
{
    public static readonly TutoArgument None = new(TutoArgumentKind.None, false, 0, 0, "");

    public static TutoArgument Of(bool flag) => new(TutoArgumentKind.Flag, flag, 0, 0, "");

    /// <summary>
    /// The number is stored in Decimal too, so a reader that wants a decimal needs no look at the
    /// kind: 3 gives Whole 3 and Decimal 3.0.
    /// </summary>
    public static TutoArgument Of(long whole) => new(TutoArgumentKind.WholeNumber, false, whole, whole, "");

    /// <summary>
    /// Whole stays 0 even for a value such as 4.0, so this kind must be read through Decimal.
    /// </summary>
    public static TutoArgument Of(double value) => new(TutoArgumentKind.DecimalNumber, false, 0, value, "");

    public static TutoArgument Of(string text) => new(TutoArgumentKind.Text, false, 0, 0, text);

    /// <summary>A whole number also serves where a decimal one is asked.</summary>
    public bool IsNumber => Kind is TutoArgumentKind.WholeNumber or TutoArgumentKind.DecimalNumber;

    /// <summary>
    /// Error messages append this text, so strings are quoted to tell the text "3" from the number
    /// 3.
    /// </summary>
    public override string ToString() => Kind switch
    {
        TutoArgumentKind.None => "(none)",
        TutoArgumentKind.Flag => Flag ? "true" : "false",
        TutoArgumentKind.WholeNumber => Whole.ToString(CultureInfo.InvariantCulture),
        TutoArgumentKind.DecimalNumber => Decimal.ToString(CultureInfo.InvariantCulture),
        _ => "\"" + Text + "\"",
    };
}

internal sealed class TutoArgumentConverter : JsonConverter<TutoArgument>
{
    public override bool HandleNull => true;

    /// <summary>
    /// The order of the number arms matters: TryGetInt64 takes 3, while 3.5, 3.0 and numbers beyond
    /// 64 bits fall through to a double.
    /// </summary>
    public override TutoArgument Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => TutoArgument.None,
        JsonTokenType.True => TutoArgument.Of(true),
        JsonTokenType.False => TutoArgument.Of(false),
        JsonTokenType.String => TutoArgument.Of(reader.GetString()!),
        JsonTokenType.Number when reader.TryGetInt64(out var whole) => TutoArgument.Of(whole),
        JsonTokenType.Number => TutoArgument.Of(reader.GetDouble()),
        _ => throw new JsonException("must be true, false, a number or a text"),
    };

    /// <summary>
    /// A decimal of 4.0 is written as 4 and so reads back as a whole number, which decimal
    /// callbacks still accept.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, TutoArgument value, JsonSerializerOptions options)
    {
        switch (value.Kind)
        {
            case TutoArgumentKind.Flag: writer.WriteBooleanValue(value.Flag); break;
            case TutoArgumentKind.WholeNumber: writer.WriteNumberValue(value.Whole); break;
            case TutoArgumentKind.DecimalNumber: writer.WriteNumberValue(value.Decimal); break;
            case TutoArgumentKind.Text: writer.WriteStringValue(value.Text); break;
            default: writer.WriteNullValue(); break;
        }
    }
}
