/*
 * Feeds short texts to ConfigManager.ParseConfig and checks what the parser leaves behind: the
 * global set, the named sets, the panels, the aliases and the logged messages. The results are
 * read from static members of ConfigManager, so a test parses first and looks afterwards. Errors
 * and Warnings come from the log capture that ConfigTestBase opens for the test. The theories pin
 * the line grammar, the tags and the version arithmetic, and the facts follow longer texts through
 * sets, panels and script blocks.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The text format: keywords, tags, versions, comments and the exact "CFG> " messages.</summary>
public sealed class ConfigParserTests : ConfigTestBase
{
    public static TheoryData<string, string[]> BadLines => new()
    {
        { "Run", ["CFG> Line 1 : Unrecognized sequence\nRun"] },
        { "run", ["CFG> Line 1 : Missing script name\nrun"] },
        { "  just words ;", ["CFG> Line 1 : Unrecognized sequence\n  just words ;"] },
        { "#endscript", ["CFG> Line 1 : Unrecognized sequence\n#endscript"] },
        { "#alias a", ["CFG> Line 1 : Syntax error\n#alias a"] },
        { "#alias a b c", ["CFG> Line 1 : Syntax error\n#alias a b c"] },
        { "panel", ["CFG> Line 1 : Syntax error\npanel"] },
        { "panel ;", ["CFG> Line 1 : Syntax error\npanel ;"] },
        { "config\t", ["CFG> Line 1 : Syntax error\nconfig\t"] },
        { "set Missing", ["CFG> Line 1 : Invalid Config Set [Missing]\nset Missing"] },
        { "config S\nset S T", ["CFG> Line 2 : Syntax error\nset S T"] },
        { "set Later\nconfig Later", ["CFG> Line 1 : Invalid Config Set [Later]\nset Later"] },
        { "config S\nset S", ["CFG> Line 2 : Config Set [S] includes itself\nset S"] },
        { "config Ios platform-ios\nx = 1\npanel P\nset Ios", ["CFG> Line 4 : Invalid Config Set [Ios]\nset Ios"] },
        { "x = 1\n/* two\nlines */\nbad", ["CFG> Line 3 : Unrecognized sequence\nbad"] },
        { "x = 1\r\n\r\nbad\r\n", ["CFG> Line 3 : Unrecognized sequence\nbad"] },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_lines_are_reported_with_their_number_and_skipped(string text, string[] errors)
    {
        // The good line added at the end shows that parsing goes on after the error.
        ConfigManager.ParseConfig(text + "\ngood = 1");

        Assert.Equal(errors, Errors);
        // The good line lands wherever the text left the parser: in the last panel if there is
        // one, else in the last set, else in the global set. After "config S\nset S T" that is S,
        // and after "config\t", which defines nothing, it is the global set.
        var lastTarget = ConfigManager.Panels.LastOrDefault()?.Patches
                         ?? ConfigManager.ConfigSets.Values.LastOrDefault()?.Patches ?? ConfigManager.GlobalSet.Patches;
        Assert.Equal("good = 1", Assert.IsType<ConfigPatch>(lastTarget[^1]).PatchCode);
    }

    /// <summary>
    /// A number is an odds tag on a panel only, so "config S 50" warns about 50. These texts must
    /// log the one warning and no error.
    /// </summary>
    [Theory]
    [InlineData("panel P foo", "CFG> Unknown tag foo")]
    [InlineData("config S 50", "CFG> Unknown tag 50")]
    [InlineData("config S\nconfig S", "CFG> Duplicate config definition S")]
    public void Doubtful_tags_and_sets_are_warnings(string text, string warning)
    {
        ConfigManager.ParseConfig(text);
        Assert.Equal([warning], Warnings);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Odds default to 100, and the last of several numbers or platform tags wins: "10 20" gives
    /// 20, and android followed by ios excludes the panel. An excluded panel has odds 0. Both
    /// version limits are inclusive, so 1.2 meets minversion-1.2, while 1.3 (1.03) lies above
    /// maxversion-1.2.9 (1.0209).
    /// </summary>
    [Theory]
    [InlineData("1.1", "panel P 30 platform-android minversion-1.2", 0f)]
    [InlineData("1.2", "panel P 30 platform-android minversion-1.2", 30f)]
    [InlineData("1.2.0", "panel P 30 MinVersion-1.2 maxversion-1.2.0", 30f)]
    [InlineData("1.3", "panel P 30 maxversion-1.2.9", 0f)]
    [InlineData("1.0", "panel P 10 20", 20f)]
    [InlineData("1.0", "panel P 1e1", 10f)]
    [InlineData("1.0", "panel P", 100f)]
    [InlineData("1.0", "Panel P 5:", 5f)]
    [InlineData("1.0", "panel P 5 Platform-ANDROID-phones", 5f)]
    [InlineData("1.0", "panel P 5 platform-ios", 0f)]
    [InlineData("1.0", "panel P 5 platform-ios platform-android", 5f)]
    [InlineData("1.0", "panel P 5 platform-android platform-ios", 0f)]
    public void Panel_tags_set_the_odds_and_excluded_panels_stay_listed(string appVersion, string line, float odds)
    {
        // Must be set before the parse, because the version tags are compared with it.
        Application.version = appVersion;
        ConfigManager.ParseConfig(line);

        var panel = Assert.Single(ConfigManager.Panels);
        Assert.Equal("P", panel.Name);
        Assert.Equal(odds, panel.Odds);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A piece weighs a hundredth of the one before it and is capped at 99, so 2.150.7 is 2 + 0.99
    /// + 0.0007 = 2.9907, and 1.10 ranks above 1.2 (1.02). A comma separates like a dot, empty
    /// pieces are skipped and an empty text is 0. The expected values are doubles because attribute
    /// arguments cannot be decimals.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1.0203)]
    [InlineData("1.2", 1.02)]
    [InlineData("1.2.0", 1.02)]
    [InlineData("1,2", 1.02)]
    [InlineData("1..2.", 1.02)]
    [InlineData("2.150.7", 2.9907)]
    [InlineData("1.10", 1.10)]
    [InlineData("", 0)]
    public void Versions_are_valued_piece_by_piece(string version, double value) =>
        Assert.Equal((decimal)value, ConfigText.ParseVersion(version));

    [Theory]
    [InlineData("1.x")]
    [InlineData("1.2-beta")]
    public void A_version_piece_that_is_no_number_fails_the_whole_parse_and_keeps_the_previous_configuration(string version)
    {
        ConfigManager.ParseConfig("#alias gc Old.Path\nold = 1\npanel Old");
        // The new alias, patch and panel stand before the failing tag, so a parser that stored
        // results as it went would already have replaced the old ones.
        Assert.ThrowsAny<FormatException>(() => ConfigManager.ParseConfig("#alias gc New.Path\nnew = 1\npanel New\npanel P minversion-" + version));

        Assert.Equal("Old", Assert.Single(ConfigManager.Panels).Name);
        Assert.Equal("old = 1", Assert.IsType<ConfigPatch>(Assert.Single(ConfigManager.GlobalSet.Patches)).PatchCode);
        // Aliases are checked through a substitution: gc must still expand to Old.Path.
        Assert.Equal("Old.Path = 1", ReflectionPatcher.SubstitutesAliases("gc = 1", false));
    }

    [Fact]
    public void Items_go_to_the_current_panel_or_set_and_never_back_to_the_global_set()
    {
        // The run line comes before the script it names, and only the first word after #script is
        // the name. The panel should end up with four items in text order: set S, c = 3, the run
        // and the script.
        ConfigManager.ParseConfig("""
            a = 1;
            config S
            b = 2
            panel P:
            set S
            c = 3
            run Named
            #script Named extra words
            #endscript
            config T
            d = 4
            """);

        Assert.Equal("a = 1", Assert.IsType<ConfigPatch>(Assert.Single(ConfigManager.GlobalSet.Patches)).PatchCode);
        Assert.Equal("b = 2", Assert.IsType<ConfigPatch>(Assert.Single(ConfigManager.ConfigSets["S"].Patches)).PatchCode);
        var panel = Assert.Single(ConfigManager.Panels);
        Assert.Equal("P", panel.Name);
        // The panel holds the set object itself, not a copy of its patches.
        Assert.Same(ConfigManager.ConfigSets["S"], panel.Patches[0]);
        Assert.Equal("run Named\n", panel.Patches[2].Dump(0));
        Assert.Equal("Named", Assert.IsType<ConfigScript>(panel.Patches[3]).ScriptName);
        Assert.Equal("d = 4", Assert.IsType<ConfigPatch>(Assert.Single(ConfigManager.ConfigSets["T"].Patches)).PatchCode);
    }

    [Theory]
    [InlineData("x = \"a // b\" // note", "x = \"a // b\"")]
    [InlineData("x = \"a \\\" // b\"", "x = \"a \\\" // b\"")]
    [InlineData("x = @\"a \"\" // b\" // note", "x = @\"a \"\" // b\"")]
    [InlineData("x = 1 /* inline */ + 2;", "x = 1  + 2")]
    [InlineData("x = \"/* kept */\"", "x = \"/* kept */\"")]
    [InlineData("x = 1; /* never closed", "x = 1; /* never closed")]
    public void Comments_go_but_their_markers_inside_strings_stay(string line, string patch)
    {
        // The added line break matters, since a line comment is removed only when one ends it.
        ConfigManager.ParseConfig(line + "\n");
        Assert.Equal(patch, Assert.IsType<ConfigPatch>(Assert.Single(ConfigManager.GlobalSet.Patches)).PatchCode);
    }

    [Fact]
    public void A_last_line_comment_without_a_line_break_is_no_comment()
    {
        ConfigManager.ParseConfig("x = 1 // trailing");
        Assert.Equal("x = 1 // trailing", Assert.IsType<ConfigPatch>(Assert.Single(ConfigManager.GlobalSet.Patches)).PatchCode);
    }

    [Fact]
    public void A_script_block_open_at_the_end_is_dropped_silently()
    {
        ConfigManager.ParseConfig("#script\nx = 1\n");
        Assert.Empty(ConfigManager.GlobalSet.Patches);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The excluded set is still the current target while its lines are read, so x = 1 goes down
    /// with it and does not fall through to the global set.
    /// </summary>
    [Fact]
    public void A_set_for_another_platform_collects_its_lines_and_drops_them()
    {
        ConfigManager.ParseConfig("config Ios platform-IOS\nx = 1\nconfig Droid platform-android\ny = 2");
        Assert.Equal(["Droid"], ConfigManager.ConfigSets.Keys);
        Assert.Empty(ConfigManager.GlobalSet.Patches);
    }

    [Fact]
    public void Blank_and_comment_lines_are_left_out_of_a_script_block()
    {
        // The block's first kept line is its line 1, so the syntax error is reported there.
        ConfigManager.ParseConfig("#script\n\n   // a note\n\t\n  x = = 1;\n#endscript");
        // Parsing accepts the block, and the syntax error shows only when the script is applied.
        Assert.IsType<ConfigScript>(Assert.Single(ConfigManager.GlobalSet.Patches)).Apply();

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(Warnings);
        Assert.All(Warnings, w => Assert.StartsWith("Script Syntex error line 1 ", w));
    }
}
