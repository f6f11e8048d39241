/*
 * Formats balancing rows as fixed-width text. Format turns the rows into string cells through
 * Cells, measures each column over its header and cells, then lets AppendLine pad and join them.
 * Failure messages follow below the table. Invariant culture and plain "\n" line ends keep the
 * text independent of the machine.
 */
using System.Globalization;
using System.Text;

namespace Korvessa.Game;

/// <summary>The balancing report as a plain text table, one row per campaign level, the same text for the same rows.</summary>
public static class BalancingReportTable
{
    /// <summary>
    /// The order here is shared with _leftAligned and with Cells, which are matched by index: a new
    /// column needs an entry at the same place in all three.
    /// </summary>
    private static readonly string[] _headers =
    [
        "Level", "Template", "Goal min", "Clear min", "Enemies", "Enemy lvl min/mean/max", "Warnings", "UC", "Chests",
        "UC left", "Mission", "Cards n: lvl min/mean/max",
    ];

    // Text columns read from the left, numbers from the right.
    private static readonly bool[] _leftAligned = [false, true, false, false, false, false, false, false, true, false, false, true];

    public static string Format(IReadOnlyList<BalancingReportRow> rows)
    {
        var cells = rows.Select(Cells).ToList();
        // The header's length is prepended, so a column is never narrower than its title and Max
        // has a value even when there are no rows.
        var widths = _headers.Select((h, i) => cells.Select(c => c[i].Length).Prepend(h.Length).Max()).ToArray();
        var text = new StringBuilder();
        var last = rows.Count == 0 ? 0 : rows[^1].Level;
        text.Append("Balancing report: campaign levels 1-").Append(Number(last)).Append(", a fresh progression balanced level after level\n");
        AppendLine(text, _headers, widths);
        text.Append(string.Join("  ", widths.Select(w => new string('-', w)))).Append('\n');
        foreach (var row in cells) AppendLine(text, row, widths);
        // Kept out of the columns, since one long message would widen the table for all levels.
        foreach (var row in rows.Where(r => r.Failure is not null)) text.Append("Level ").Append(Number(row.Level)).Append(" was not balanced: ").Append(row.Failure).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Seconds become minutes here, so 90 seconds read "1.50". Levels without enemies or chests
    /// show "-", which sets them apart from a real value of 0.
    /// </summary>
    private static string[] Cells(BalancingReportRow row) =>
    [
        Number(row.Level),
        row.Template,
        row.GoalMinutes.ToString("0.##", CultureInfo.InvariantCulture),
        (row.ClearSeconds / 60).ToString("0.00", CultureInfo.InvariantCulture),
        Number(row.EnemyLevels.Length),
        row.EnemyLevels.Length == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{row.MinEnemyLevel} / {row.MeanEnemyLevel:0.0} / {row.MaxEnemyLevel}"),
        Number(row.DifficultyWarnings),
        row.UCExpectation.ToString("0.##", CultureInfo.InvariantCulture),
        row.ChestExpectations.Count == 0 ? "-" : string.Join(", ", row.ChestExpectations.Select(e => e.ChestId + " x" + Number(e.Expectation))),
        row.UpgradeCurrencyLeft.ToString("0.##", CultureInfo.InvariantCulture),
        Number(row.MissionLevel),
        row.CardCount == 0 ? "0" : string.Create(CultureInfo.InvariantCulture, $"{row.CardCount}: {row.MinCardLevel} / {row.MeanCardLevel:0.00} / {row.MaxCardLevel}"),
    ];

    private static void AppendLine(StringBuilder text, string[] cells, int[] widths)
    {
        // Pads every cell to its column's width, text on the right and numbers on the left;
        // TrimEnd then removes the padding the left-aligned last column leaves behind.
        var line = string.Join("  ", cells.Select((c, i) => _leftAligned[i] ? c.PadRight(widths[i]) : c.PadLeft(widths[i])));
        text.Append(line.TrimEnd()).Append('\n');
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
