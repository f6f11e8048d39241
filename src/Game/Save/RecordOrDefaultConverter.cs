using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Reads one record field of the saved state. A null (where the field may not be null) or an
/// unreadable value becomes the field's default with one warning naming it, so that one damaged
/// record costs that record, not the whole file, and never leaves a null for the game to trip on.
/// </summary>
internal sealed class RecordOrDefaultConverter<T> : JsonConverter<T> where T : class
{
    private readonly string _name;
    private readonly bool _nullable;
    private readonly Func<object?> _default;
    private readonly bool _dropNullElements;

    public RecordOrDefaultConverter(string name, bool nullable, Func<object?> defaultValue, bool dropNullElements)
    {
        _name = typeof(IEnumerable).IsAssignableFrom(typeof(T)) ? name + "[]" : name;
        _nullable = nullable;
        _default = defaultValue;
        _dropNullElements = dropNullElements;
    }

    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return _nullable ? null : Replaced("is null");
        // The serializer hands a custom converter the whole value at once, so it can be skipped after a failure.
        var start = reader;
        var path = RecordPath.Current;
        path.Add(_name);
        string failure = "is null";
        T? value = null;
        try
        {
            value = JsonSerializer.Deserialize<T>(ref reader, options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            reader = start;
            reader.Skip();
            failure = "is unreadable (" + e.Message + ")";
        }
        finally
        {
            path.RemoveAt(path.Count - 1);
        }

        return value is not null ? WithoutNullElements(value) : Replaced(failure);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else JsonSerializer.Serialize(writer, value, options);
    }

    private T? Replaced(string what)
    {
        Log.Warning("JSON> " + FullName() + " " + what + ": its default is used");
        return (T?)_default();
    }

    // A null inside a list of records would be met by every reader of the list; it holds nothing to keep.
    private T WithoutNullElements(T value)
    {
        if (!_dropNullElements || value is not IList list) return value;
        var dropped = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not null) continue;
            list.RemoveAt(i);
            dropped++;
        }

        if (dropped > 0) Log.Warning("JSON> " + FullName() + " holds " + dropped + " null record(s): they are left out");
        return value;
    }

    private string FullName()
    {
        // A list's own name carries "[]" only when something inside one of its elements is named.
        var outer = RecordPath.Current is { Count: > 0 } path ? string.Join(".", path) + "." : "";
        return outer + (_name.EndsWith("[]", StringComparison.Ordinal) ? _name[..^2] : _name);
    }
}

/// <summary>The record fields being read on this thread, outermost first, for the warning's path.</summary>
internal static class RecordPath
{
    [ThreadStatic] private static List<string>? _current;

    public static List<string> Current => _current ??= [];
}
