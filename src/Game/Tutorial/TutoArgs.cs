using System.Globalization;

namespace Korvessa.Game;

/// <summary>
/// The text formats of the tutorial callbacks' arguments. Numbers are read in the invariant culture, so a
/// tutorial file means the same on every machine. Each parser answers null for a text it cannot read.
/// </summary>
public static class TutoArgs
{
    public const string SlotListFormat = "a slot list (\"column,row|column,row\")";
    public const string IdListFormat = "an id list (\"id|id\")";
    public const string EventAndDelayFormat = "an event and a delay (\"eventID|seconds\")";
    public const string ItemAndCountFormat = "an item and a count (\"itemID|count\")";
    public const string CardDropsFormat = "card drops (\"cardID,amount|cardID,amount\")";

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

    /// <summary>"id|id": ids trimmed of surrounding blanks; a blank id is not read.</summary>
    public static List<string>? ParseIdList(string text)
    {
        var ids = text.Split('|').Select(id => id.Trim()).ToList();
        return ids.Exists(id => id.Length == 0) ? null : ids;
    }

    /// <summary>"eventID|seconds".</summary>
    public static (string EventID, float Delay)? ParseEventAndDelay(string text)
    {
        var bar = text.IndexOf('|');
        if (bar <= 0 || !float.TryParse(text.AsSpan(bar + 1), DecimalStyle, CultureInfo.InvariantCulture, out var delay) || !float.IsFinite(delay)) return null;
        return (text[..bar], delay);
    }

    /// <summary>"itemID|count".</summary>
    public static (string ItemID, int Count)? ParseItemAndCount(string text)
    {
        var bar = text.LastIndexOf('|');
        if (bar <= 0 || !TryWhole(text[(bar + 1)..], out var count)) return null;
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
            var id = entry[..comma].Trim();
            if (id.Length == 0) return null;
            drops.Add((id, amount));
        }

        return drops;
    }

    private static bool TryWhole(string text, out int value) => int.TryParse(text, WholeStyle, CultureInfo.InvariantCulture, out value);
}
