namespace Korvessa.Desktop;

/// <summary>Breaks a line of text into lines no wider than a width: at spaces, and inside a word only when the word alone is too wide.</summary>
public static class ConsoleLineWrap
{
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> into)
    {
        if (text.Length == 0 || measure(text) <= maxWidth)
        {
            into.Add(text);
            return;
        }

        var start = 0;
        while (start < text.Length)
        {
            var end = LongestFit(text, start, maxWidth, measure);
            into.Add(text[start..end].TrimEnd());
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
    }

    // The end of the longest piece from start that fits: up to the last space that fits, else as many characters as fit (at least one).
    private static int LongestFit(string text, int start, float maxWidth, Func<string, float> measure)
    {
        if (measure(text[start..]) <= maxWidth) return text.Length;
        int low = start + 1, high = text.Length; // the longest fitting end lies in [low, high)
        while (high - low > 1)
        {
            var middle = (low + high) / 2;
            if (measure(text[start..middle]) <= maxWidth) low = middle;
            else high = middle;
        }

        if (low >= text.Length || text[low] == ' ') return low;
        var space = text.LastIndexOf(' ', low - 1, low - start);
        return space > start ? space : low;
    }
}
