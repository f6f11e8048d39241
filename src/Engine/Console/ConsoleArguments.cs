/*
 * Turns a typed console line into words, and a word into a value of a requested type. DebugConsole
 * calls Split first, takes the first word as the command name and passes the others to TryParse
 * with their parameter types; TypeName supplies the readable type for usage and error texts. A
 * word that does not convert gives a false return, while an unclosed quote throws FormatException.
 * Numbers are read with the invariant culture, so the decimal separator is a dot whatever the
 * machine's settings. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korvessa.Engine;

/// <summary>Splits a console line into words and turns words into typed values.</summary>
public static class ConsoleArguments
{
    /// <summary>Words separated by white space; double quotes keep spaces ("a b"), a backslash escapes the next character inside quotes.</summary>
    public static List<string> Split(string line)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        // hasWord is tracked apart from the builder's length so that "" counts as an empty word
        // instead of vanishing.
        bool inQuotes = false, hasWord = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuotes)
            {
                // The escaped character is taken literally: \" gives a quote and \n gives the
                // letter n, not a line break.
                if (c == '\\' && i + 1 < line.Length) current.Append(line[++i]);
                else if (c == '"') inQuotes = false;
                else current.Append(c);
                continue;
            }

            if (c == '"')
            {
                // A quote does not start a new word, so a"b c"d becomes the one word ab cd.
                inQuotes = true;
                hasWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (hasWord) words.Add(current.ToString());
                current.Clear();
                hasWord = false;
            }
            else
            {
                current.Append(c);
                hasWord = true;
            }
        }

        if (inQuotes) throw new FormatException("Unclosed quote");
        if (hasWord) words.Add(current.ToString());
        return words;
    }

    /// <summary>
    /// Converts a word: integers of every width, float/double/decimal (invariant culture), bool (true/false/1/0/on/off/yes/no),
    /// string, char, enums (name, any case, or number), colours ("#RRGGBB[AA]" or "r,g,b[,a]") and vectors ("x,y[,z]").
    /// </summary>
    public static bool TryParse(string word, Type type, out object? value)
    {
        var c = CultureInfo.InvariantCulture;
        value = null;
        // A nullable type is parsed as the type under it, so int? takes the same words as int.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target == typeof(string))
        {
            value = word;
            return true;
        }

        // Enums must be handled before the switch, because GetTypeCode reports an enum as its
        // underlying integer and names would then fail to parse.
        if (target.IsEnum)
        {
            // Enum.TryParse also accepts comma-separated names, which pass only if the combined
            // value is itself defined. A plain number passes even when no member has that value.
            if (Enum.TryParse(target, word, ignoreCase: true, out var e) && (Enum.IsDefined(target, e!) || long.TryParse(word, c, out _)))
            {
                value = e;
                return true;
            }

            return false;
        }

        bool ok;
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.Boolean:
                ok = TryParseBool(word, out bool b);
                // From here on a failed parse can leave a default such as false or 0 in value, so
                // callers must go by the return value.
                value = b;
                return ok;
            case TypeCode.Char:
                ok = word.Length == 1;
                value = ok ? word[0] : null;
                return ok;
            case TypeCode.SByte: ok = sbyte.TryParse(word, NumberStyles.Integer, c, out var sb); value = sb; return ok;
            // Out-of-range numbers fail instead of wrapping: "256" is not a byte.
            case TypeCode.Byte: ok = byte.TryParse(word, NumberStyles.Integer, c, out var by); value = by; return ok;
            case TypeCode.Int16: ok = short.TryParse(word, NumberStyles.Integer, c, out var s); value = s; return ok;
            case TypeCode.UInt16: ok = ushort.TryParse(word, NumberStyles.Integer, c, out var us); value = us; return ok;
            case TypeCode.Int32: ok = int.TryParse(word, NumberStyles.Integer, c, out var i); value = i; return ok;
            case TypeCode.UInt32: ok = uint.TryParse(word, NumberStyles.Integer, c, out var ui); value = ui; return ok;
            case TypeCode.Int64: ok = long.TryParse(word, NumberStyles.Integer, c, out var l); value = l; return ok;
            case TypeCode.UInt64: ok = ulong.TryParse(word, NumberStyles.Integer, c, out var ul); value = ul; return ok;
            // float.TryParse accepts "NaN" and "Infinity", so the finite check is what keeps them
            // out of command arguments.
            case TypeCode.Single: ok = float.TryParse(word, NumberStyles.Float, c, out var f) && float.IsFinite(f); value = f; return ok;
            case TypeCode.Double: ok = double.TryParse(word, NumberStyles.Float, c, out var d) && double.IsFinite(d); value = d; return ok;
            case TypeCode.Decimal: ok = decimal.TryParse(word, NumberStyles.Float, c, out var m); value = m; return ok;
        }

        if (target == typeof(Color))
        {
            // TryParseHtml treats the '#' as optional; requiring it here stops a bare word like
            // "abc" from being read as a colour.
            if (Color.TryParseHtml(word, out var html) && word.StartsWith('#'))
            {
                value = html;
                return true;
            }

            // Channels are taken as given, without clamping; "1,0,0" has three parts and gets
            // alpha 1.
            if (TryParseFloats(word, 3, 4, out var parts))
            {
                value = new Color(parts[0], parts[1], parts[2], parts.Length > 3 ? parts[3] : 1f);
                return true;
            }

            return false;
        }

        if (target == typeof(Vector2) && TryParseFloats(word, 2, 2, out var v2))
        {
            value = new Vector2(v2[0], v2[1]);
            return true;
        }

        // Two parts are enough here: "1,2" gives (1, 2, 0), whereas a Vector2 refuses "1,2,3".
        if (target == typeof(Vector3) && TryParseFloats(word, 2, 3, out var v3))
        {
            value = new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0f);
            return true;
        }

        // Reached by types with no conversion here as well as by vectors that did not parse.
        return false;
    }

    public static string TypeName(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // An enumeration takes its names: it is shown by its own name, not by the integer under it.
        if (t.IsEnum) return t.Name;
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Int32 => "int",
            TypeCode.UInt32 => "uint",
            TypeCode.Int64 => "long",
            TypeCode.UInt64 => "ulong",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.String => "string",
            _ => t.Name,
        };
    }

    private static bool TryParseBool(string word, out bool value)
    {
        switch (word.ToLowerInvariant())
        {
            case "true" or "1" or "on" or "yes":
                value = true;
                return true;
            case "false" or "0" or "off" or "no":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    private static bool TryParseFloats(string word, int min, int max, out float[] values)
    {
        // A list with spaces must be quoted on the console line to stay one word; the spaces
        // around each number are then accepted by NumberStyles.Float.
        var parts = word.Split(',');
        values = new float[parts.Length];
        if (parts.Length < min || parts.Length > max) return false;
        for (int i = 0; i < parts.Length; i++)
        {
            // An empty part fails too, so "1,,2" is refused as a whole.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return false;
        }

        return true;
    }
}
