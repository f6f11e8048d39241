/*
 * Renders the balancing rows on one canvas, as two panels that share a horizontal scale. Draw
 * clears the canvas, writes the title and runs DrawEnemyLevels, then DrawTimes; both place a level
 * through ColumnLeft and a value through their own local Y function. Painting order matters
 * because later shapes land on earlier ones: panel, grid and boundaries first, then data, axis
 * labels and legend. Rows are expected in level order from 1 without gaps, since the number of
 * columns is the row count while a position comes from the row's Level.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The balancing report as a picture: above, every enemy's level along the campaign (each level's
/// enemies spread over its column in balancing order, their mean joined); below, the expected time
/// to clear each level against its goal on a log scale, levels with difficulty warnings shaded.
/// </summary>
public static class BalancingReportPlot
{
    public const int Width = 1600, Height = 1200;

    private const int Left = 130, Right = 40, TextScale = 2, TitleScale = 3;
    /// <summary>
    /// Pixel rows counted downwards, so a panel's top is the smaller number. The 130 pixels between
    /// the panels hold the upper axis texts, which start as low as 560 + 62 = 622, and the lower
    /// panel's title at 690 - 30 = 660; moving one edge means checking both.
    /// </summary>
    private const int LevelsTop = 110, LevelsBottom = 560, TimesTop = 690, TimesBottom = 1080;

    private static readonly Color _background = new(0.16f, 0.19f, 0.26f);
    private static readonly Color _plotArea = new(0.23f, 0.27f, 0.36f);
    private static readonly Color _grid = new(0.78f, 0.8f, 0.86f, 0.18f);
    private static readonly Color _boundary = new(0.78f, 0.8f, 0.86f, 0.1f);
    private static readonly Color _axis = new(1f, 0.98f, 0.93f);
    private static readonly Color _muted = new(0.78f, 0.8f, 0.86f);
    private static readonly Color _title = new(1f, 0.86f, 0.4f);
    private static readonly Color _enemy = new(0.55f, 0.75f, 1f, 0.6f);
    private static readonly Color _mean = new(1f, 0.86f, 0.4f);
    private static readonly Color _goal = new(0.71f, 1f, 0.03f);
    private static readonly Color _clear = new(0.93f, 0.3f, 0.1f);
    private static readonly Color _warning = new(0.86f, 0.18f, 0.19f, 0.35f);

    public static PlotCanvas Draw(IReadOnlyList<BalancingReportRow> rows)
    {
        var canvas = new PlotCanvas(Width, Height);
        canvas.Clear(_background);
        // At least one column, so an empty report still draws its axes and ColumnWidth never
        // divides by zero.
        var count = Math.Max(1, rows.Count);
        canvas.DrawText(Left, 24, $"BALANCING REPORT - CAMPAIGN LEVELS 1-{count}", _title, TitleScale);
        DrawEnemyLevels(canvas, rows, count);
        DrawTimes(canvas, rows, count);
        return canvas;
    }

    /// <summary>
    /// Kept fractional: 30 levels share 1430 pixels at about 47.67 each, and rounding here would
    /// add up to a visible drift by the last column. Callers round only the final position.
    /// </summary>
    private static double ColumnWidth(int count) => (double)(Width - Left - Right) / count;

    /// <summary>
    /// Levels count from 1, so level 1 starts at Left itself and, with 30 levels, level 2 at about
    /// 177.67.
    /// </summary>
    private static double ColumnLeft(int level, int count) => Left + (level - 1) * ColumnWidth(count);

    private static void DrawEnemyLevels(PlotCanvas canvas, IReadOnlyList<BalancingReportRow> rows, int count)
    {
        // The floor of 1 covers reports where no level has enemies, whose maximum is 0; without it
        // yMax would be 0 and Y would divide by it.
        var top = rows.Count == 0 ? 1 : Math.Max(1, rows.Max(r => r.MaxEnemyLevel));
        var step = NiceStep(top / 6.0);
        // Rounds the top up to a whole number of steps, so the highest tick lies on the panel's
        // upper edge. A top level of 23 gives a rough step of 3.83, a step of 5 and a yMax of 25.
        var yMax = Math.Ceiling(top / step) * step;
        double Y(double level) => LevelsBottom - level / yMax * (LevelsBottom - LevelsTop);

        DrawPanel(canvas, LevelsTop, LevelsBottom, "ENEMY LEVELS (EACH ENEMY IN BALANCING ORDER; LINE: MEAN)");
        for (var v = 0.0; v <= yMax + 1e-9; v += step) YTick(canvas, Y(v), Label(v));
        canvas.DrawTextUp(22, (LevelsTop + LevelsBottom) / 2 + 60, "ENEMY LEVEL", _axis, TextScale);
        DrawBoundaries(canvas, rows, count, LevelsTop, LevelsBottom);

        var column = ColumnWidth(count);
        // Columns stay at least 20 pixels wide up to 71 levels; beyond that the smaller points
        // keep neighbours apart.
        var pointSize = column >= 20 ? 5 : 3;
        foreach (var row in rows)
        {
            var n = row.EnemyLevels.Length;
            for (var i = 0; i < n; i++)
            {
                // Uses the middle 80% of the column, leaving a tenth free at either side so levels
                // don't run together. Four enemies sit at 0.2, 0.4, 0.6 and 0.8 of the width, a
                // single one at the centre, where the mean is drawn too.
                var x = ColumnLeft(row.Level, count) + column * (0.1 + 0.8 * (i + 0.5) / n);
                canvas.DrawPoint(x, Y(row.EnemyLevels[i]), _enemy, pointSize);
            }
        }

        // Levels without enemies, such as failed ones, are left out rather than drawn as 0, so the
        // line runs straight from the level before to the level after.
        var means = rows.Where(r => r.EnemyLevels.Length > 0).Select(r => (X: ColumnLeft(r.Level, count) + column / 2, Y: Y(r.MeanEnemyLevel))).ToList();
        DrawSeries(canvas, means, _mean, 3, 5);
        DrawXAxis(canvas, rows, count, LevelsBottom);
        Legend(canvas, LevelsTop, [("ENEMY", _enemy), ("MEAN", _mean)]);
    }

    private static void DrawTimes(PlotCanvas canvas, IReadOnlyList<BalancingReportRow> rows, int count)
    {
        // Zero has no logarithm and an infinite value would stretch the scale without end, so
        // neither takes part in choosing the decades. A failed level with no clear time still
        // counts with its goal.
        var values = rows.SelectMany(r => new[] { (double)r.GoalMinutes, r.ClearSeconds / 60 }).Where(v => v > 0 && double.IsFinite(v)).ToList();
        // A value exactly on a decade would sit on the axis: the scale starts below it.
        var lowDecade = values.Count == 0 ? -1 : (int)Math.Floor(Math.Log10(values.Min()) - 0.05);
        // Rounds up to the decade that holds the largest value. With values from 1 to 1440 minutes
        // the scale runs from decade -1 to decade 4, that is from 0.1 to 10000; with no values at
        // all it runs from 0.1 to 1000.
        var highDecade = values.Count == 0 ? 3 : (int)Math.Ceiling(Math.Log10(values.Max()));
        if (highDecade <= lowDecade) highDecade = lowDecade + 1;
        // Takes minutes above 0 only, which is why both series below filter their rows first. On a
        // scale from 0.1 to 10000, 1440 minutes lies 4.16 of 5 decades up, near pixel row 756.
        double Y(double minutes) => TimesBottom - (Math.Log10(minutes) - lowDecade) / (highDecade - lowDecade) * (TimesBottom - TimesTop);

        DrawPanel(canvas, TimesTop, TimesBottom, "TIME TO CLEAR A LEVEL (MINUTES, LOG SCALE)");
        var column = ColumnWidth(count);
        // Shaded before the ticks and series are drawn, so that those stay readable on top of the
        // tint.
        foreach (var row in rows.Where(r => r.DifficultyWarnings > 0 || r.Failure is not null))
        {
            canvas.FillRect((int)Math.Round(ColumnLeft(row.Level, count)), TimesTop, (int)Math.Ceiling(column), TimesBottom - TimesTop, _warning);
            // How many, where there is room for the number; a level that failed to balance reads "X".
            var mark = row.Failure is not null ? "X" : row.DifficultyWarnings.ToString(CultureInfo.InvariantCulture);
            if (BitmapFont.MeasureWidth(mark, TextScale) <= column)
                canvas.DrawText((int)Math.Round(ColumnLeft(row.Level, count) + (column - BitmapFont.MeasureWidth(mark, TextScale)) / 2), TimesTop + 6, mark, _axis, TextScale);
        }

        for (var decade = lowDecade; decade <= highDecade; decade++)
        {
            YTick(canvas, Y(Math.Pow(10, decade)), Label(Math.Pow(10, decade)));
            // The top decade gets its labelled tick only: its multiples 2 to 9 would fall above
            // the panel.
            if (decade == highDecade) break;
            for (var m = 2; m <= 9; m++) canvas.FillRect(Left - 6, (int)Math.Round(Y(m * Math.Pow(10, decade))), 6, 1, _muted);
        }

        canvas.DrawTextUp(22, (TimesTop + TimesBottom) / 2 + 42, "MINUTES", _axis, TextScale);
        DrawBoundaries(canvas, rows, count, TimesTop, TimesBottom);
        double Center(BalancingReportRow r) => ColumnLeft(r.Level, count) + column / 2;
        // The goal wide beneath, the expected time thin on top: where they agree both stay visible.
        DrawSeries(canvas, [.. rows.Where(r => r.GoalMinutes > 0).Select(r => (Center(r), Y(r.GoalMinutes)))], _goal, 7, 6);
        DrawSeries(canvas, [.. rows.Where(r => r.ClearSeconds > 0).Select(r => (Center(r), Y(r.ClearSeconds / 60)))], _clear, 3, 4);
        DrawXAxis(canvas, rows, count, TimesBottom);
        Legend(canvas, TimesTop, [("GOAL", _goal), ("EXPECTED CLEAR", _clear), ("WARNINGS", _warning with { a = 0.8f })]);
    }

    private static void DrawPanel(PlotCanvas canvas, int top, int bottom, string title)
    {
        canvas.FillRect(Left, top, Width - Left - Right, bottom - top, _plotArea);
        canvas.DrawText(Left, top - 30, title, _axis, TextScale);
    }

    private static void YTick(PlotCanvas canvas, double y, string label)
    {
        var py = (int)Math.Round(y);
        canvas.FillRect(Left, py, Width - Left - Right, 1, _grid);
        canvas.FillRect(Left - 10, py, 10, 2, _axis);
        // Right-aligned: the label's width is subtracted so that it ends 16 pixels left of the
        // axis whatever its length, and half the glyph height centres it on the tick.
        canvas.DrawText(Left - 16 - BitmapFont.MeasureWidth(label, TextScale), py - BitmapFont.GlyphHeight * TextScale / 2, label, _axis, TextScale);
    }

    private static void DrawBoundaries(PlotCanvas canvas, IReadOnlyList<BalancingReportRow> rows, int count, int top, int bottom)
    {
        // Starts at level 2 because the left edge of level 1 is the vertical axis, drawn next and
        // thicker.
        for (var level = 2; level <= count; level++) canvas.FillRect((int)Math.Round(ColumnLeft(level, count)), top, 1, bottom - top, _boundary);
        canvas.FillRect(Left, top, 2, bottom - top, _axis);
        canvas.FillRect(Left, bottom, Width - Left - Right, 2, _axis);
    }

    // Level numbers under every column that has room (else every k-th), the templates' short names under them.
    private static void DrawXAxis(PlotCanvas canvas, IReadOnlyList<BalancingReportRow> rows, int count, int bottom)
    {
        var column = ColumnWidth(count);
        // Grows to the smallest interval whose columns together hold a three-digit number and an 8
        // pixel gap. Three digits are enough for the builder's limit of 200 levels. An interval of
        // 5 labels levels 5, 10, 15 and so on, not 1 and 6.
        var every = 1;
        while (column * every < BitmapFont.MeasureWidth("000", TextScale) + 8) every++;
        // Names appear under all columns or none, judged by the width of a typical short name; the
        // axis title below follows the same choice.
        var templates = column >= BitmapFont.MeasureWidth("O10", TextScale) + 6;
        foreach (var row in rows)
        {
            var center = ColumnLeft(row.Level, count) + column / 2;
            if (row.Level % every == 0 || every == 1)
            {
                canvas.FillRect((int)Math.Round(center), bottom + 2, 2, 8, _axis);
                var label = row.Level.ToString(CultureInfo.InvariantCulture);
                canvas.DrawText((int)Math.Round(center - BitmapFont.MeasureWidth(label, TextScale) / 2.0), bottom + 14, label, _axis, TextScale);
            }

            if (!templates) continue;
            var name = ShortName(row.Template);
            canvas.DrawText((int)Math.Round(center - BitmapFont.MeasureWidth(name, TextScale) / 2.0), bottom + 36, name, _muted, TextScale);
        }

        var axisTitle = templates ? "CAMPAIGN LEVEL / TEMPLATE (O: ONBOARDING, L: REGULAR)" : "CAMPAIGN LEVEL";
        canvas.DrawText(Left + (Width - Left - Right - BitmapFont.MeasureWidth(axisTitle, TextScale)) / 2, bottom + 62, axisTitle, _axis, TextScale);
    }

    private static void Legend(PlotCanvas canvas, int top, (string Name, Color Color)[] entries)
    {
        // Laid out from the right edge leftwards, so the entries are walked backwards to read in
        // the order given. Before each name go 24 pixels for its 16 pixel swatch and a gap, then
        // 28 to the next entry.
        var x = Width - Right;
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            x -= BitmapFont.MeasureWidth(entries[i].Name, TextScale);
            canvas.DrawText(x, top - 30, entries[i].Name, _axis, TextScale);
            x -= 24;
            canvas.FillRect(x, top - 28, 16, 12, entries[i].Color);
            x -= 28;
        }
    }

    private static void DrawSeries(PlotCanvas canvas, List<(double X, double Y)> points, Color color, int thickness, int marker)
    {
        // Starts at the second point, so an empty list draws nothing and a single point gets only
        // its marker. Markers follow in a second pass to lie over the joints.
        for (var i = 1; i < points.Count; i++) canvas.DrawLine(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, color, thickness);
        foreach (var (x, y) in points) canvas.DrawDiamond(x, y, color, marker);
    }

    /// <summary>"Onboarding02" is O2 and "Level10" L10: the letter and the number, so thirty of them fit under the columns.</summary>
    public static string ShortName(string template)
    {
        if (template.Length == 0) return "?";
        // Only the digits at the end count: they are taken from the reversed name, then turned
        // back into reading order.
        var digits = new string([.. template.Reverse().TakeWhile(char.IsAsciiDigit).Reverse()]);
        // Without a number the first three characters serve, so "Boss" becomes "Bos".
        if (digits.Length == 0) return template.Length <= 3 ? template : template[..3];
        // The digits as text: a name is designer data, and one too long for a number must still label its column.
        var number = digits.TrimStart('0');
        // Leading zeros are dropped, but a number made only of zeros keeps one: "Arena007" gives
        // "A7" and "Level000" gives "L0".
        return char.ToUpperInvariant(template[0]) + (number.Length == 0 ? "0" : number);
    }

    /// <summary>
    /// Rounds a rough step up to 1, 2, 5 or 10 times a power of ten: 3.83 becomes 5 and 40 becomes
    /// 50. The 10 catches what lies above 5, as First throws when nothing matches. The result is at
    /// least 1, because enemy levels are whole numbers and finer ticks would repeat labels.
    /// </summary>
    private static double NiceStep(double rough)
    {
        if (rough <= 0) return 1;
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        var step = new[] { 1.0, 2.0, 5.0, 10.0 }.First(m => m * magnitude >= rough) * magnitude;
        return Math.Max(1, step);
    }

    private static string Label(double value) => value.ToString(value < 1 ? "0.###" : "0", CultureInfo.InvariantCulture);
}
