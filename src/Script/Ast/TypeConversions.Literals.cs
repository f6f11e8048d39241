/*
 * Turns the source text of a literal into the value it stands for. ParseLitteral tells the kinds
 * apart by their first characters, then tries the keywords, then hexadecimal, and treats the rest
 * as a decimal number. Quoted text other than the verbatim form goes through Unescape, whose loop
 * hands each backslash to AppendEscape. The escape helpers return the index of the last character
 * they used, so the loop's own increment lands on the next unread one.
 */
using System.Globalization;
using System.Text;
using Tamber.Tamber;

namespace Tamber.AST;

public static partial class TypeConversions
{
    /// <summary>The value of a literal's text; every number is read in the invariant culture.</summary>
    public static object? ParseLitteral(string litteral)
    {
        if (litteral.StartsWith('"')) return Unescape(litteral[1..^1]);
        // Verbatim text skips Unescape, so a backslash in it stays a backslash.
        if (litteral.StartsWith("@\"")) return litteral[2..^1];
        if (litteral.StartsWith('\''))
        {
            var text = Unescape(litteral[1..^1]);
            if (text.Length == 0) throw new ScriptException("Empty character literal");
            return text[0];
        }

        switch (litteral)
        {
            case "true": return true;
            case "false": return false;
            case "null": return null;
        }

        if (litteral.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            // Read as unsigned and reinterpreted, so all 64 bits can be written:
            // 0xFFFFFFFFFFFFFFFF gives -1. A wider value throws an OverflowException.
            return unchecked((long)ulong.Parse(litteral[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
        }

        // Must come after the hexadecimal case, because F and D are digits there and 0xFF would
        // lose them.
        var number = litteral.TrimEnd(_typeQualifiers);
        if (litteral.Contains('.')) return double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        return long.Parse(number, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    private static string Unescape(string s)
    {
        if (s.IndexOf('\\') < 0) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }

            // Steps onto the character after the backslash; a backslash that ends the text has
            // none.
            if (++i >= s.Length) throw new ScriptException("Unfinished escape sequence in \"" + s + "\"");
            i = AppendEscape(s, i, sb);
        }

        return sb.ToString();
    }

    // Appends the character of the escape whose first character after the backslash is at i;
    // returns the index of the escape's last character.
    private static int AppendEscape(string s, int i, StringBuilder sb)
    {
        char e = s[i];
        switch (e)
        {
            case 'a': sb.Append('\a'); return i;
            case 'b': sb.Append('\b'); return i;
            case 't': sb.Append('\t'); return i;
            case 'n': sb.Append('\n'); return i;
            case 'v': sb.Append('\v'); return i;
            case 'f': sb.Append('\f'); return i;
            case 'r': sb.Append('\r'); return i;
            case 'e': sb.Append('\u001b'); return i;
            case 'x': return AppendHex(s, i, 2, sb);
            case 'u': return AppendHex(s, i, 4, sb);
            case 'c':
                if (i + 1 < s.Length && char.IsAsciiLetter(s[i + 1]))
                {
                    // Maps A to 1 up to Z to 26 in either case, so \cC gives character 3.
                    sb.Append((char)(char.ToUpperInvariant(s[i + 1]) - 'A' + 1));
                    return i + 1;
                }

                throw BadEscape(s, e);
        }

        if (e >= '0' && e <= '7')
        {
            // Takes one to three octal digits: \101 gives 65, which is 'A'. The remainder below
            // keeps one byte, so \777 (511) gives 255.
            int code = 0, end = i;
            while (end < s.Length && end < i + 3 && s[end] >= '0' && s[end] <= '7') code = code * 8 + (s[end++] - '0');
            sb.Append((char)(code % 256));
            return end - 1;
        }

        // Punctuation stands for itself, as in \" or \\, while an unlisted letter, digit or
        // underscore is an error.
        if (char.IsLetterOrDigit(e) || e == '_') throw BadEscape(s, e);
        sb.Append(e);
        return i;
    }

    private static int AppendHex(string s, int i, int digits, StringBuilder sb)
    {
        // Here i is at the x or u, so the digits fill i + 1 to i + digits, and that last index
        // must lie inside the text.
        if (i + digits > s.Length - 1) throw BadEscape(s, s[i]);
        int code = 0;
        for (int k = 1; k <= digits; k++)
        {
            char h = s[i + k];
            if (!char.IsAsciiHexDigit(h)) throw BadEscape(s, s[i]);
            code = code * 16 + Convert.ToInt32(h.ToString(), 16);
        }

        sb.Append((char)code);
        return i + digits;
    }

    private static ScriptException BadEscape(string s, char e) =>
        new("Unknown escape sequence \\" + e + " in \"" + s + "\"");
}
