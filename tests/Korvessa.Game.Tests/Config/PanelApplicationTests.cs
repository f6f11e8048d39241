/*
 * Checks the way from parsed configuration text to a configured game. ConfigManager.ParseConfig is
 * static and runs first; a manager from Manager() then chooses a panel with DecidePanel or runs
 * the items with ApplyPanel. Patches and scripts in the text write to
 * ConfigFixtureController.Instance, so its Lives and Label show which items ran and in what order,
 * while Errors and Warnings show what was refused. Lives starts at 1 and Label empty, which the
 * expected numbers build on.
 */
using Korvessa.Engine;
using Tamber;

namespace Korvessa.Game.Tests;

/// <summary>Choosing the player's panel and applying the configuration in order.</summary>
public sealed class PanelApplicationTests : ConfigTestBase
{
    private const string Ctl = "#alias ctl ConfigFixtureController.Instance\n";

    /// <summary>
    /// The component is added while its holder is inactive, and the holder is switched on once the
    /// component is in place.
    /// </summary>
    private static ConfigManager Manager()
    {
        var holder = new SceneObject("Config");
        holder.SetActive(false);
        var manager = holder.AddComponent<ConfigManager>();
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A stored panel the text knows is kept, even with odds of 0 and another platform. An unknown
    /// one gives way to the first panel, here A, whatever its odds, and with no panels at all the
    /// stored value comes back unchanged. NotSet asks for a draw: A is passed over when it is
    /// limited to iOS, and when both odds are 0 the result is B.
    /// </summary>
    [Theory]
    [InlineData("", "NotSet", "NotSet")]
    [InlineData("", "Gone", "Gone")]
    [InlineData("panel A 1\npanel B 3", "B", "B")]
    [InlineData("panel A 1\npanel B 3", "Gone", "A")]
    [InlineData("panel A 0 platform-ios\npanel B 3", "Gone", "A")]
    [InlineData("panel A 0 platform-ios\npanel B 3", "A", "A")]
    [InlineData("panel A 0\npanel B 0", "NotSet", "B")]
    [InlineData("panel A 5 platform-ios\npanel B 5", "NotSet", "B")]
    public void The_stored_panel_is_kept_replaced_or_drawn(string text, string previous, string expected)
    {
        ConfigManager.ParseConfig(text);
        Assert.Equal(expected, Manager().DecidePanel(previous));
    }

    [Fact]
    public void New_players_are_drawn_by_the_odds_with_the_shared_random_generator()
    {
        ConfigManager.ParseConfig("panel A 1\npanel B 3");
        var manager = Manager();

        // The fixed seed makes the draw repeatable, so the range check below cannot fail by chance
        // on some runs.
        SharedRandom.InitState(42);
        var draws = Enumerable.Range(0, 4000).Select(_ => manager.DecidePanel("NotSet")).ToList();
        // Odds of 1 to 3 give A a quarter of the draws: about 1000 of 4000, with a tenth allowed
        // either way.
        Assert.InRange(draws.Count(d => d == "A"), 900, 1100);

        // Seeded: the same sequence of panels again.
        SharedRandom.InitState(42);
        Assert.Equal(draws.Take(50), Enumerable.Range(0, 50).Select(_ => manager.DecidePanel("NotSet")));
    }

    [Fact]
    public void Global_items_then_the_panel_then_the_loaded_event()
    {
        // For panel P the global line adds "g", the set Both "s", the panel's own line "p", and
        // the second inclusion of Both another "s". Defining Both adds nothing by itself, and
        // panel Q never contributes its "q".
        ConfigManager.ParseConfig(Ctl + """
            ctl.Label = ctl.Label + "g"
            config Both
            ctl.Label = ctl.Label + "s"
            panel P
            set Both
            ctl.Label = ctl.Label + "p"
            set Both
            panel Q
            ctl.Label = ctl.Label + "q"
            """);
        var manager = Manager();
        // Subscribed once, the callback fires at the end of both applications below, so the
        // position of "!" shows that the event follows the last item.
        new Script("""ConfigManager.Instance.OnConfigLoaded.AddCallback(() => { ConfigFixtureController.Instance.Label += "!"; });""").Run();

        manager.ApplyPanel("P");
        Assert.Equal("gsps!", ConfigFixtureController.Instance.Label);

        // A panel the text does not define still gets the global items and the event. The label is
        // not reset between applications, so "g!" is appended to the earlier result.
        manager.ApplyPanel("Unknown");
        Assert.Equal("gsps!g!", ConfigFixtureController.Instance.Label);
    }

    [Fact]
    public void Named_scripts_run_only_after_their_item_in_the_same_application()
    {
        // The first "run Late" comes before Late has been reached and is reported as missing. Bump
        // does nothing where it is defined; its two runs take Lives from 1 to 10 to 100, and Late,
        // defined in the panel by then, makes it 101. A script without a name runs where it
        // stands.
        ConfigManager.ParseConfig(Ctl + """
            run Late
            #script Bump
            ctl.Lives = ctl.Lives * 10;
            #endscript
            run Bump
            run Bump
            panel P
            #script Late
            ctl.Lives = ctl.Lives + 1;
            #endscript
            run Late
            #script
            ctl.Label = "unnamed ran";
            #endscript
            """);
        var manager = Manager();

        manager.ApplyPanel("P");
        Assert.Equal((101, "unnamed ran"), (ConfigFixtureController.Instance.Lives, ConfigFixtureController.Instance.Label));
        Assert.Equal(["CFG> Missing script Late"], Errors);

        // The table is emptied at the end of each application.
        ConfigScript.RunNamedScript("Bump");
        Assert.Equal("CFG> Missing script Bump", Errors.Last());
    }

    [Fact]
    public void A_failing_patch_or_script_is_logged_and_the_rest_still_applies()
    {
        // Four patches fail: an unknown member, a malformed number, text for a number, and an
        // assignment to a method. The script fails too, but its error is logged as an exception
        // without the CFG> prefix, hence four failures and one exception. The last line must still
        // set Lives to 7.
        ConfigManager.ParseConfig(Ctl + """
            ctl.Missing = 1
            ctl.Price = 1x5#3
            ctl.Lives = "many"
            System.IO.File.Exists = 3
            #script
            ctl.Lives = ctl.Nothing;
            #endscript
            ctl.Lives = 7
            """);
        Manager().ApplyPanel("NotSet");

        Assert.Equal(7, ConfigFixtureController.Instance.Lives);
        var failures = Errors.Where(e => e.StartsWith("CFG> ", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, failures.Count);
        // The message quotes the patch as it was written, with the alias ctl unexpanded, so that
        // the line can be found in the text.
        Assert.StartsWith("CFG> Failed patching ctl.Missing = 1\n", failures[0]);
        Assert.StartsWith("CFG> Failed patching ctl.Price = 1x5#3\n", failures[1]);
        Assert.StartsWith("CFG> Failed patching ctl.Lives = \"many\"\n", failures[2]);
        Assert.StartsWith("CFG> Failed patching System.IO.File.Exists = 3\n", failures[3]);
        Assert.Single(LogCapture.At(LogLevel.Exception));
    }

    [Fact]
    public void A_set_that_includes_itself_built_in_code_is_refused_once_not_recursed()
    {
        var set = new ConfigSet("Loop");
        set.Patches.Add(new ConfigPatch("ConfigFixtureController.Instance.Lives = ConfigFixtureController.Instance.Lives + 1"));
        // The set now holds itself. Applying it runs the patch once, from 1 to 2, and skips the
        // inner inclusion; without that check the call would recurse without end.
        set.Patches.Add(set);

        set.Apply();

        Assert.Equal(2, ConfigFixtureController.Instance.Lives);
        Assert.Equal(["CFG> Config set Loop includes itself; its inclusion is skipped"], Errors);
        Assert.Equal("config Loop:\n  ConfigFixtureController.Instance.Lives = ConfigFixtureController.Instance.Lives + 1\n  config Loop: (includes itself)\n", set.Dump(0));
    }

    [Fact]
    public void The_dump_shows_the_global_set_and_all_panels_or_the_players_one()
    {
        ConfigManager.ParseConfig("""
            a = 1
            config S
            b = 2
            panel P
            set S
            run R
            #script  R
            #endscript
            panel Q
            #script
            x = 1
            #endscript
            """);
        var manager = Manager();

        // Set S has no heading of its own in the dump; it is shown inside panel P, which includes
        // it. The lines are listed and not run, so names such as a and b need not exist.
        manager.DumpConfig(true);
        Assert.Equal("config global:\n  a = 1\npanel P:\n  config S:\n    b = 2\n  run R\n  <Script R>\npanel Q:\n  <Script>\n", LogCapture.Messages[^1]);

        // DecidePanel also makes the manager remember the panel, and DumpConfig(false) shows that
        // one beside the global set.
        manager.DecidePanel("Q");
        manager.DumpConfig(false);
        Assert.Equal("config global:\n  a = 1\npanel Q:\n  <Script>\n", LogCapture.Messages[^1]);
    }

    [Fact]
    public void A_panel_patch_changes_a_field_of_the_game_controller()
    {
        var holder = new SceneObject("Game");
        holder.SetActive(false);
        var controller = holder.AddComponent<GameController>();
        holder.SetActive(true);
        ConfigManager.ParseConfig("""
            #alias gc GameController.Instance
            panel Fast
            gc.MoveThreshold = 0.8;
            gc.CrateUnitProba = gc.CrateUnitProba / 2
            """);

        Manager().ApplyPanel("Fast");

        // CrateUnitProba starts at 0.5 and is halved. The two patches also show that a closing
        // semicolon is optional.
        Assert.Equal((0.8f, 0.25f), (controller.MoveThreshold, controller.CrateUnitProba));
        Assert.DoesNotContain(Errors, e => e.StartsWith("CFG> ", StringComparison.Ordinal));
    }

    [Fact]
    public void Long_sums_in_a_patch_and_in_a_script_apply()
    {
        // chains of one operator are evaluated in a loop: their length is no nesting
        ConfigManager.ParseConfig(Ctl + "ctl.Lives = 1" + string.Concat(Enumerable.Repeat(" + 1", 20000))
            + "\n#script\nctl.Label = \"a\"" + string.Concat(Enumerable.Repeat(" + \"b\"", 300)) + ";\n#endscript");
        Manager().ApplyPanel("NotSet");

        // One plus 20,000 ones gives 20001, and "a" with 300 times "b" has 301 characters.
        Assert.Equal((20001, 301), (ConfigFixtureController.Instance.Lives, ConfigFixtureController.Instance.Label.Length));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_patch_is_compiled_once_however_often_its_set_is_applied()
    {
        // the missing ")" is recovered with a warning at each compile
        ConfigManager.ParseConfig(Ctl + "config Twice\nctl.Lives = ctl.Lives + (1\nconfig Outer\nset Twice\nset Twice\nset Twice\npanel P\nset Outer\nset Outer");
        Manager().ApplyPanel("P");

        // Outer is applied twice and holds Twice three times, so the patch runs six times and
        // takes Lives from 1 to 7. The single warning below proves that those six runs shared one
        // compilation.
        Assert.Equal(7, ConfigFixtureController.Instance.Lives);
        Assert.Single(Warnings, w => w.StartsWith("Script Syntex error line 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Sets_that_fan_out_stop_at_the_bound_of_one_panel_with_an_error_naming_the_set()
    {
        // each set holds the one before ten times: 10^6 patches asked for by a few lines
        var text = new System.Text.StringBuilder(Ctl + "config s0\nctl.Lives = ctl.Lives + 1\n");
        for (int i = 1; i <= 6; i++) text.Append("config s" + i + "\n" + string.Concat(Enumerable.Repeat("set s" + (i - 1) + "\n", 10)));
        ConfigManager.ParseConfig(text + "panel P\nset s6\nctl.Label = \"after\"");
        var manager = Manager();

        manager.ApplyPanel("P");

        Assert.Equal(["CFG> Config set s1 exceeds 10000 item applications in one panel (sets included too many times); the rest is skipped"], Errors);
        // 10,000 item applications, about half of them patches of s0, the rest the inclusions
        Assert.InRange(ConfigFixtureController.Instance.Lives, 1000, 10_000);
        // This patch follows "set s6" in the same panel. It is skipped as well, because the bound
        // ends the whole panel and not just the set that reached it.
        Assert.Equal("", ConfigFixtureController.Instance.Label);
        var dump = ConfigManager.DumpText(allPanels: true, null);
        Assert.True(dump.Length < 2_000_000, "a dump of " + dump.Length + " characters");
        Assert.Contains("(more than 10000 items: the rest is not shown)", dump);

        // the global set and each panel have bounds of their own
        manager.ApplyPanel("P");
        Assert.Equal(2, Errors.Count());
    }
}
