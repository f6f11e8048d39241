namespace Korvessa.Game;

/// <summary>The balancing report's two files, written beside the save.</summary>
public static class BalancingReportFiles
{
    public const string TextFileName = "balancing-report.txt";
    public const string PlotFileName = "balancing-report.png";

    /// <summary>Writes the table and the plot into <paramref name="folder"/>; the paths written.</summary>
    public static (string Text, string Plot) Write(IReadOnlyList<BalancingReportRow> rows, string folder)
    {
        Directory.CreateDirectory(folder);
        var textPath = Path.Combine(folder, TextFileName);
        var plotPath = Path.Combine(folder, PlotFileName);
        var temp = textPath + ".tmp";
        File.WriteAllText(temp, BalancingReportTable.Format(rows));
        File.Move(temp, textPath, overwrite: true);
        var plot = BalancingReportPlot.Draw(rows);
        PngEncoder.Write(plotPath, plot.Width, plot.Height, plot.Pixels);
        return (textPath, plotPath);
    }
}
