/*
 * Covers the balancing report at three depths. The first tests run the console command in a
 * started game and check the text and plot files it writes, what it refuses, and that the player's
 * board, save and random state are untouched. The next ones call BalancingReportBuilder directly
 * and compare its templates and rows with the real level flow. The last ones feed handmade rows to
 * the table and the plot, so exact cells and pixels can be predicted.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The balancing report: the console command end to end in the game scene, and its table and plot from rows written here.</summary>
public sealed class BalancingReportTests : GameSceneFixture
{
    private string TextPath => Path.Combine(Folder, BalancingReportFiles.TextFileName);

    private string PlotPath => Path.Combine(Folder, BalancingReportFiles.PlotFileName);

    /// <summary>
    /// Skips the first three lines, then keeps those whose first non-blank character is a digit.
    /// Data rows begin with their level number, so lines of words such as "Level 2 was not
    /// balanced" drop out.
    /// </summary>
    private static string[] DataRows(string text) => [.. text.Split('\n').Skip(3).Where(l => l.Length > 0 && char.IsAsciiDigit(l.TrimStart()[0]))];

    [Fact]
    public void The_command_writes_a_row_for_every_level_beside_the_save_the_same_twice_and_leaves_the_players_game_as_it_was()
    {
        var game = StartGame();
        game.SpawnUnit(1);
        var board = game.CurrentBattleField!;
        var level = board.CurrentLevel!;
        var template = game.CurrentLevel;
        var levelSave = game.CurrentLevelSave;
        var occupants = board.Slots.Cast<Slot>().Select(s => s.Item).ToArray();
        var enemies = level.Enemies.ToArray();
        var saved = JSONUtils.ToJson(Save);
        // Taken last before the report, since the balancing draws from this shared generator and
        // the report has to put its state back.
        var random = SharedRandom.CurrentState;

        using var cap = Log.Capture();
        game.BalancingReport(30);
        var firstText = File.ReadAllText(TextPath);
        var firstPlot = File.ReadAllBytes(PlotPath);
        // Run without an argument, this must still reproduce the 30-level files byte for byte, so
        // the default count is pinned to 30 as well.
        game.BalancingReport();

        Assert.Contains($"BalancingReport: 30 levels written to {TextPath} and {PlotPath}", cap.At(LogLevel.Info));
        Assert.Equal(firstText, File.ReadAllText(TextPath));
        Assert.Equal(firstPlot, File.ReadAllBytes(PlotPath));
        var rows = DataRows(firstText);
        Assert.Equal(30, rows.Length);
        for (var i = 0; i < 30; i++)
        {
            var cells = rows[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var path = BalancingReportBuilder.TemplatePathAt(game.MainCampaignDefinition!, i + 1);
            // The template name is the part after the last slash: "Levels/Level01" gives
            // "Level01". A path without a slash gives index -1, so the slice starts at 0 and keeps
            // the whole path.
            Assert.Equal([(i + 1).ToString(CultureInfo.InvariantCulture), path[(path.LastIndexOf('/') + 1)..]], cells[..2]);
            // Built far enough to be balanced: its enemies were ordered and fought, and the authored data raises no warning.
            Assert.True(int.Parse(cells[4], CultureInfo.InvariantCulture) > 0 && double.Parse(cells[3], CultureInfo.InvariantCulture) > 0, rows[i]);
            Assert.True(cells[10] == "0", rows[i]);
        }

        var plot = PngDecoding.Decode(firstPlot);
        Assert.Equal((BalancingReportPlot.Width, BalancingReportPlot.Height), (plot.Width, plot.Height));

        Assert.Same(board, BattleField.Current);
        Assert.Same(level, board.CurrentLevel);
        Assert.Same(template, game.CurrentLevel);
        Assert.Same(levelSave, game.CurrentLevelSave);
        Assert.Equal(occupants, board.Slots.Cast<Slot>().Select(s => s.Item).ToArray());
        Assert.All(enemies, e => Assert.True(e));
        // Order matters here as well as membership: the report must neither add, drop nor reorder
        // the enemies of the level being played.
        Assert.Equal(enemies, level.Enemies);
        Assert.Equal(saved, JSONUtils.ToJson(Save));
        Assert.Equal(random, SharedRandom.CurrentState);
        Assert.Null(SceneObject.Find(BalancingReportBuilder.BoardName));
    }

    // What the balancing gave the player's level: the enemies' order, levels and loot, the zones' numbers, chests and cards, the expectations.
    private static string BalancedState(LevelInstance level)
    {
        var enemies = level.EnemiesRoot!.sceneObject.GetComponentsInChildren<EnemyUnit>(true).Select(e =>
            string.Create(CultureInfo.InvariantCulture, $"{e.name} {e.Order} {e.UniqueOrder} {e.Level} {e.IsOnDropZone} {e.DeathLoot()?.Type} {e.DeathLoot()?.Amount} {e.DeathLoot()?.ID}"));
        var zones = level.DropZonesRoot!.sceneObject.GetComponentsInChildren<DropZone>(true).Select(z =>
            string.Create(CultureInfo.InvariantCulture, $"{z.IndexInLevel} {z.ChestID} {z.CardToAutomate?.ID} {z.CardLevelRequiredToAutomate}"));
        var chests = level.ChestExpectations.Select(c => c.ChestId + " x" + c.Expectation.ToString(CultureInfo.InvariantCulture));
        // Joined into one string so that a single comparison covers everything, and a failure
        // shows which line differs. Numbers use the invariant culture, which keeps the text
        // independent of the machine's settings.
        return string.Join("\n", [.. enemies, .. zones, .. chests, level.UCExpectation.ToString(CultureInfo.InvariantCulture)]);
    }

    [Fact]
    public void Mid_level_the_report_leaves_the_balanced_level_and_its_play_as_they_were()
    {
        WriteRegularLevelSave(5, 1);
        var game = StartGame();
        game.SpawnUnit(1);
        game.SpawnUnit(1);
        // Lets the level run for a while, so the report starts from a game in progress and not
        // from a freshly bound one.
        for (var i = 0; i < 20; i++) EngineLoop.Step(Frame);
        var level = game.CurrentBattleField!.CurrentLevel!;
        Assert.NotEmpty(level.DropZones);
        var balanced = BalancedState(level);
        // Counts inactive objects too, so a board or level that the report built and merely
        // switched off would still show as a leftover.
        var objects = EngineObject.FindObjectsOfType<Transform>(true).Length;

        game.BalancingReport(6);
        EngineLoop.Step(Frame);

        Assert.Equal(balanced, BalancedState(level));
        Assert.Equal(objects, EngineObject.FindObjectsOfType<Transform>(true).Length);
    }

    /// <summary>
    /// 0 and MaxLevels + 1 lie just outside the two ends of the accepted range, and -3 stands for
    /// negative counts. Each must end in one warning, with neither file created.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(BalancingReportBuilder.MaxLevels + 1)]
    public void A_level_count_out_of_range_is_refused_with_a_message_and_writes_nothing(int levels)
    {
        var game = StartGame();
        using var cap = Log.Capture();

        game.BalancingReport(levels);

        Assert.Equal([$"BalancingReport: LEVELS must be 1 to {BalancingReportBuilder.MaxLevels}, not {levels}: no report"], cap.At(LogLevel.Warning));
        Assert.False(File.Exists(TextPath));
        Assert.False(File.Exists(PlotPath));
    }

    [Fact]
    public void A_folder_that_refuses_the_plot_is_left_without_a_stray_file_and_the_command_says_why()
    {
        var game = StartGame();
        // A directory with the plot's own name makes writing that file fail on any platform,
        // without touching permissions. The command must then log an error and leave no temporary
        // file in the folder.
        Directory.CreateDirectory(PlotPath);
        using var cap = Log.Capture();

        game.BalancingReport(1);

        Assert.Contains(cap.At(LogLevel.Error), m => m.StartsWith("BalancingReport: the report could not be written into " + Folder + ": ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void Each_level_gets_the_template_the_level_flow_plays_at_that_level()
    {
        var game = StartGame();
        // The comparison comes before GoToNextLevel, so at pass n the game stands on level n. This
        // relies on StartGame beginning at level 1.
        for (var level = 1; level <= 25; level++)
        {
            Assert.Equal(game.GetCurrentLevelPath(), BalancingReportBuilder.TemplatePathAt(game.MainCampaignDefinition!, level));
            game.GoToNextLevel();
        }
    }

    [Fact]
    public void Each_row_holds_what_the_game_finds_when_its_level_flow_binds_that_level_for_a_fresh_progression()
    {
        var game = StartGame();
        // StartGame has already bound level 1, so its run is picked up here and the loop adds
        // levels 2 to 6, six runs to set against six rows. They are gathered before the builder
        // plays, as it uses the same Balancing instance.
        var bound = new List<BalancingRun> { Balancing.Instance!.LastRun! };
        for (var level = 2; level <= 6; level++)
        {
            game.GoToNextLevel();
            bound.Add(Balancing.Instance!.LastRun!);
        }

        var rows = BalancingReportBuilder.Play(game.MainCampaignDefinition!, Balancing.Instance!, 6, game);

        static string Chests(IEnumerable<ChestExpectation> chests) => string.Join(", ", chests.Select(c => c.ChestId + " x" + c.Expectation));
        // Level lists and chests are turned into strings first, because arrays inside a tuple
        // would be compared by reference and never match.
        Assert.Equal(
            bound.Select(r => (r.CampaignLevel, r.TemplateName, string.Join(",", r.EnemyLevels), r.ActualSeconds, r.UCExpectation, Chests(r.ChestExpectations))),
            rows.Select(r => (r.Level, r.Template, string.Join(",", r.EnemyLevels), r.ClearSeconds, r.UCExpectation, Chests(r.ChestExpectations))));
    }

    [Fact]
    public void A_template_that_cannot_be_loaded_is_marked_in_its_row_and_the_levels_after_it_are_still_balanced()
    {
        var game = StartGame();
        var text = Resources.TryLoadText("Campaigns/MainCampaign.json")!;
        // Replacing the name together with its quotes changes whole JSON strings alone. The second
        // level then points to a template that doesn't exist, while levels 1, 3 and 4 stay
        // loadable and show that one failure doesn't stop the rest.
        var campaign = DesignerData.Parse<CampaignDefinition>(text.Replace("\"Onboarding02\"", "\"NoSuchLevel\""), "Campaigns/ReportTest");
        using var cap = Log.Capture();

        var rows = BalancingReportBuilder.Play(campaign, Balancing.Instance!, 4, game);

        Assert.Equal(["Onboarding01", "NoSuchLevel", "Onboarding03", "Level01"], rows.Select(r => r.Template));
        Assert.Equal([false, true, false, false], rows.Select(r => r.Failure is not null));
        Assert.Contains(cap.At(LogLevel.Error), m => m.StartsWith("Balancing report: level 2 (\"Levels/NoSuchLevel\") could not be balanced: ", StringComparison.Ordinal));
        Assert.Contains("Level 2 was not balanced: ", BalancingReportTable.Format(rows), StringComparison.Ordinal);
        // The builder has to restore the current battlefield even when one of its levels failed on
        // the way.
        Assert.Same(game.CurrentBattleField, BattleField.Current);
    }

    /// <summary>
    /// Builds a row whose loot, chest and card figures are fixed, so a test states just the values
    /// it is about. MissionLevel follows the level by one, which keeps the two columns
    /// distinguishable.
    /// </summary>
    private static BalancingReportRow Row(int level, string template, float goal, double clearSeconds, int[] enemies, int warnings = 0) => new()
    {
        Level = level, Template = template, GoalMinutes = goal, ClearSeconds = clearSeconds, EnemyLevels = enemies, DifficultyWarnings = warnings,
        UCExpectation = 12.5, ChestExpectations = [new ChestExpectation { ChestId = "wooden_chest", Expectation = 3 }],
        UpgradeCurrencyLeft = 7.25, MissionLevel = level + 1, CardCount = 4, MinCardLevel = 1, MeanCardLevel = 1.5, MaxCardLevel = 3,
    };

    [Fact]
    public void The_table_keeps_its_columns_aligned_and_its_numbers_in_one_format_whatever_the_culture()
    {
        BalancingReportRow[] rows = [Row(1, "Onboarding01", 1, 54, [1, 2, 3]), Row(12, "Level09", 840, 50_436, [4, 9, 30, 31], warnings: 2)];
        string text;
        // French writes decimals with a comma, so a number formatted with the current culture
        // would show up as "840,60". The scope ends before the assertions run.
        using (new CultureScope(CultureInfo.GetCultureInfo("fr-FR"))) text = BalancingReportTable.Format(rows);

        var lines = text.Split('\n');
        Assert.Equal("Balancing report: campaign levels 1-12, a fresh progression balanced level after level", lines[0]);
        var data = DataRows(text);
        Assert.Equal(2, data.Length);
        // Every column starts where its header does.
        foreach (var header in new[] { "Template", "Chests", "Cards n: lvl min/mean/max" })
            Assert.All(data, l => Assert.Equal(' ', l[lines[1].IndexOf(header, StringComparison.Ordinal) - 1]));
        // Traced from the second row: 50,436 seconds are 840.60 minutes, and enemies 4, 9, 30 and
        // 31 give a count of 4, a minimum of 4, a mean of 74 / 4 = 18.5 and a maximum of 31. Then
        // come 2 warnings, the fixed figures from Row and mission level 13. Splitting on spaces
        // makes each slash a cell of its own.
        Assert.Equal(["12", "Level09", "840", "840.60", "4", "4", "/", "18.5", "/", "31", "2", "12.5", "wooden_chest", "x3", "7.25", "13", "4:", "1", "/", "1.50", "/", "3"],
            data[1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_plot_shows_each_enemy_and_shades_the_levels_with_difficulty_warnings()
    {
        // The second row holds the highest enemy level, 3, and the one warning; the third has no
        // enemies, so the drawing must also cope with an empty level.
        BalancingReportRow[] rows = [Row(1, "Onboarding01", 1, 54, [1, 1]), Row(2, "Onboarding02", 5, 0, [3, 1], warnings: 1), Row(3, "Level01", 45, 3000, [])];

        var image = PngDecoding.Decode(PngEncoder.Encode(BalancingReportPlot.Width, BalancingReportPlot.Height, BalancingReportPlot.Draw(rows).Pixels));

        Assert.Equal((41, 48, 66, 255), image.Pixel(2, 2));
        // Three columns between the axes; the second one's first enemy stands at 0.3 of its width, at level 3, the top of the scale.
        const int left = 130, top = 110;
        // What remains between the left margin of 130 and a right margin of 40 is shared equally
        // by the three rows. The width stays fractional and is rounded once per pixel, so the
        // error doesn't add up from column to column.
        var column = (BalancingReportPlot.Width - left - 40) / 3.0;
        // The same place inside the first column serves as the bare reference: both enemies there
        // are level 1, far below the top of the scale.
        var plotArea = image.Pixel((int)Math.Round(left + column * 0.3), top + 1);
        var enemy = image.Pixel((int)Math.Round(left + column * 1.3), top + 1);
        Assert.Equal((59, 69, 92, 255), plotArea);
        // Compares with the background instead of an exact colour, which leaves room for blended
        // edges around the mark.
        Assert.True(enemy.B > plotArea.B + 40 && enemy.R > plotArea.R, $"{enemy} against {plotArea}");
        // Below, the warned level's column is shaded red; its neighbours are not.
        var shaded = image.Pixel((int)(left + column * 1.5) + 20, 1000);
        // The third column is probed at the same offset and height as the second, so the warning
        // is what sets the two apart.
        var plain = image.Pixel((int)(left + column * 2.5) + 20, 1000);
        Assert.True(shaded.R > plain.R + 30 && shaded.B < plain.B, $"{shaded} against {plain}");
    }

    /// <summary>
    /// The short name is the first letter plus the number without leading zeros: "Level01" gives
    /// L1, while "Level00" keeps one zero. The twenty-digit case exceeds a signed 64-bit integer,
    /// so parsing the digits as one would fail. A name without digits gives its first three
    /// letters, as "Boss" does with "Bos".
    /// </summary>
    [Theory]
    [InlineData("Onboarding02", "O2")]
    [InlineData("Level10", "L10")]
    [InlineData("Level01", "L1")]
    [InlineData("Level00", "L0")]
    [InlineData("Level12345678901234567890", "L12345678901234567890")]
    [InlineData("Boss", "Bos")]
    [InlineData("", "?")]
    public void Templates_are_named_under_the_columns_by_their_letter_and_number(string template, string expected) =>
        Assert.Equal(expected, BalancingReportPlot.ShortName(template));
}
