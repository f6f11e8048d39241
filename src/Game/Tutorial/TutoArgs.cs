using System.Globalization;

namespace Korvessa.Game;

/// <summary>
/// The text formats of the tutorial callbacks' arguments. Numbers are read in the invariant culture, so a
/// tutorial file means the same on every machine. Each parser answers null for a text it cannot read.
/// </summary>
public static class TutoArgs
{
    private const NumberStyles WholeStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
    private const NumberStyles DecimalStyle = NumberStyles.Float;

    /// <summary>"x,z|x,z": column and row pairs; a blank text is an empty list.</summary>
    public static List<(int X, int Z)>? ParseSlotList(string text)
    {
        var cells = new List<(int X, int Z)>();
        if (string.IsNullOrWhiteSpace(text)) return cells;
        foreach (var entry in text.Split('|'))
        {
            var parts = entry.Split(',');
            if (parts.Length != 2 || !TryWhole(parts[0], out var x) || !TryWhole(parts[1], out var z)) return null;
            cells.Add((x, z));
        }

        return cells;
    }

    /// <summary>"id|id": ids trimmed of surrounding blanks.</summary>
    public static List<string> ParseIdList(string text) => [.. text.Split('|').Select(id => id.Trim())];

    /// <summary>"eventID|seconds".</summary>
    public static (string EventID, float Delay)? ParseEventAndDelay(string text)
    {
        var bar = text.IndexOf('|');
        if (bar < 0 || !float.TryParse(text.AsSpan(bar + 1), DecimalStyle, CultureInfo.InvariantCulture, out var delay)) return null;
        return (text[..bar], delay);
    }

    /// <summary>"itemID|count".</summary>
    public static (string ItemID, int Count)? ParseItemAndCount(string text)
    {
        var bar = text.LastIndexOf('|');
        if (bar < 0 || !TryWhole(text[(bar + 1)..], out var count)) return null;
        return (text[..bar], count);
    }

    /// <summary>"cardID,amount|cardID,amount".</summary>
    public static List<(string ID, int Amount)>? ParseCardDrops(string text)
    {
        var drops = new List<(string ID, int Amount)>();
        foreach (var entry in text.Split('|'))
        {
            var comma = entry.LastIndexOf(',');
            if (comma < 0 || !TryWhole(entry[(comma + 1)..], out var amount)) return null;
            drops.Add((entry[..comma].Trim(), amount));
        }

        return drops;
    }

    private static bool TryWhole(string text, out int value) => int.TryParse(text, WholeStyle, CultureInfo.InvariantCulture, out value);
}
