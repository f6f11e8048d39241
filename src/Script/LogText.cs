using System.Globalization;
using System.Text;

namespace Tamber;

/// <summary>Text from outside (a downloaded configuration, a script's values) made fit for one log line.</summary>
public static class LogText
{
    public const int DefaultLength = 200;

    /// <summary>
    /// <paramref name="text"/> with control and format characters and broken surrogates escaped
    /// (\n, \r, \0, \u00XX; a tab stays, and line breaks when <paramref name="keepLineBreaks"/>), cut after
    /// <paramref name="maxLength"/> characters with its full length told.
    /// </summary>
    public static string Excerpt(string? text, int maxLength = DefaultLength, bool keepLineBreaks = false)
    {
        if (text == null) return "null";
        bool cut = text.Length > maxLength;
        var shown = cut ? text[..maxLength] : text;
        var result = new StringBuilder(shown.Length + 16);
        for (int i = 0; i < shown.Length; i++)
        {
            char c = shown[i];
            if (char.IsHighSurrogate(c) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1]))
            {
                result.Append(c).Append(shown[++i]);
                continue;
            }

            result.Append(c switch
            {
                '\n' => keepLineBreaks ? "\n" : "\\n",
                '\r' => "\\r",
                '\t' => "\t",
                '\0' => "\\0",
                _ when NeedsEscape(c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }

        if (cut) result.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return result.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format;
}
