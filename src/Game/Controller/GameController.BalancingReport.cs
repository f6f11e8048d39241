using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    /// <summary>
    /// Balances campaign levels 1 to <paramref name="levels"/> for a fresh progression, as a player
    /// starting now would meet them, and writes the table and its plot beside the save. The level
    /// being played, its save and the board are left as they were.
    /// </summary>
    [ConsoleCommand(Description = "BalancingReport LEVELS: balance campaign levels 1 to LEVELS (30) for a fresh progression into balancing-report.txt and .png")]
    public void BalancingReport(int levels = BalancingReportBuilder.DefaultLevels)
    {
        if (levels < 1 || levels > BalancingReportBuilder.MaxLevels)
        {
            Log.Warning($"BalancingReport: LEVELS must be 1 to {BalancingReportBuilder.MaxLevels}, not {levels}: no report");
            return;
        }

        if (MainCampaignDefinition is not { } campaign || Balancing.Instance is not { } balancing)
        {
            Log.Error("BalancingReport: the game scene has no campaign or no balancing: no report");
            return;
        }

        var rows = BalancingReportBuilder.Play(campaign, balancing, levels, this);
        var folder = Path.GetDirectoryName(DataFolder.File(SaveFile)) ?? DataFolder.Path;
        try
        {
            var (text, plot) = BalancingReportFiles.Write(rows, folder);
            Log.Info($"BalancingReport: {levels} levels written to {text} and {plot}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("BalancingReport: the report could not be written into " + folder + ": " + e.Message);
        }
    }
}
