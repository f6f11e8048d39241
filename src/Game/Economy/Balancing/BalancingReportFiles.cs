using System.Text;

namespace Korvessa.Game;

/// <summary>The balancing report's two files, written beside the save.</summary>
public static class BalancingReportFiles
{
    public const string TextFileName = "balancing-report.txt";
    public const string PlotFileName = "balancing-report.png";

    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes the table and the plot into <paramref name="folder"/>; the paths written. Both are staged
    /// before either replaces its file, so a folder that refuses them is left with no partial or stray file.
    /// </summary>
    public static (string Text, string Plot) Write(IReadOnlyList<BalancingReportRow> rows, string folder)
    {
        var textPath = Path.Combine(folder, TextFileName);
        var plotPath = Path.Combine(folder, PlotFileName);
        var text = Encoding.UTF8.GetBytes(BalancingReportTable.Format(rows));
        var plot = BalancingReportPlot.Draw(rows);
        var png = PngEncoder.Encode(plot.Width, plot.Height, plot.Pixels);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(textPath + TempSuffix, text);
            File.WriteAllBytes(plotPath + TempSuffix, png);
            File.Move(textPath + TempSuffix, textPath, overwrite: true);
            File.Move(plotPath + TempSuffix, plotPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(textPath + TempSuffix);
            DeleteQuietly(plotPath + TempSuffix);
            throw;
        }

        return (textPath, plotPath);
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one worth reporting.
        }
    }
}
