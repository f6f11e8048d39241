namespace Korvessa.Game.Tests;

/// <summary>Alias expansion and huge-number literals, as configuration code is rewritten before it runs.</summary>
public sealed class ReflectionPatcherTests : ConfigTestBase
{
    [Theory]
    [InlineData("gc.Lives = 3", "GameController.Instance.Lives = 3")]
    [InlineData("x.gc = gc", "x.gc = GameController.Instance")]
    [InlineData("gcx = gc_ + gc", "gcx = gc_ + GameController.Instance")]
    [InlineData("s = \"gc\" + gc", "s = \"gc\" + GameController.Instance")]
    [InlineData("s = \"a\" + \"gc\"", "s = \"a\" + \"gc\"")]
    [InlineData("(gc)", "(GameController.Instance)")]
    [InlineData("gc", "GameController.Instance")]
    public void An_alias_is_expanded_where_it_stands_alone_outside_strings(string code, string expected)
    {
        ReflectionPatcher.AddAlias("gc", "GameController.Instance");
        Assert.Equal(expected, ReflectionPatcher.SubstitutesAliases(code, false));
    }

    [Fact]
    public void Substitutes_expand_in_turn_and_a_self_referring_alias_stops_after_eleven_passes()
    {
        ReflectionPatcher.AddAlias("a", "b.x");
        ReflectionPatcher.AddAlias("b", "c");
        Assert.Equal("c.x = 1", ReflectionPatcher.SubstitutesAliases("a = 1", false));

        ReflectionPatcher.ClearAliases();
        ReflectionPatcher.AddAlias("me", "(me+1)");
        var expanded = ReflectionPatcher.SubstitutesAliases("me", false);
        Assert.Equal(new string('(', 11) + "me" + string.Concat(Enumerable.Repeat("+1)", 11)), expanded);
    }

    [Fact]
    public void An_alias_that_grows_the_text_stops_as_soon_as_the_rewrite_passes_its_bound()
    {
        // Each pass makes the text eight times longer. The refusal must come while the text is
        // built, not after a pass has made several times the bound: the work stays small, so the
        // patterns' match time-out (a hang guard) never decides the outcome, however loaded the machine.
        ReflectionPatcher.AddAlias("x", "x+x+x+x+x+x+x+x");
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<FormatException>(() => ReflectionPatcher.SubstitutesAliases("a = x", true));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("Alias expansion grows beyond " + ReflectionPatcher.MaxRewrittenLength + " characters", error.Message);
        // a pass within the bound still makes a match object per alias it meets; finishing the last
        // pass before looking made well over a hundred megabytes here
        Assert.True(allocated < 20L * 2 * ReflectionPatcher.MaxRewrittenLength, allocated + " bytes built");
    }

    [Fact]
    public void A_redefined_alias_keeps_its_place_and_a_slash_becomes_a_scene_path()
    {
        ReflectionPatcher.AddAlias("cam", "/Main/Camera");
        ReflectionPatcher.AddAlias("cam", "/Main/Rig");
        Assert.Equal("@Main/Rig.x = 1", ReflectionPatcher.SubstitutesAliases("cam.x = 1", false));
    }

    [Theory]
    [InlineData("a.b")]
    [InlineData("(x)*")]
    [InlineData("[0-9]+")]
    public void Alias_names_are_matched_literally_never_as_patterns(string name)
    {
        ReflectionPatcher.AddAlias(name, "SUB");
        Assert.Equal(" SUB = 1", ReflectionPatcher.SubstitutesAliases(" " + name + " = 1", false));
        Assert.Equal(" 5 = 1", ReflectionPatcher.SubstitutesAliases(" 5 = 1", false));
        Assert.Equal(" axb = 1", ReflectionPatcher.SubstitutesAliases(" axb = 1", false));
    }

    [Theory]
    [InlineData("p = 2.5#4", "p = HugeNumber.FromString(\"2.5#4\")")]
    [InlineData("p = 7#0 + 12#10", "p = HugeNumber.FromString(\"7#0\") + HugeNumber.FromString(\"12#10\")")]
    [InlineData("s = \"1#2\"", "s = \"HugeNumber.FromString(\"1#2\")\"")]
    [InlineData("p = 2.5", "p = 2.5")]
    public void Huge_number_literals_become_FromString_calls_with_or_without_aliases(string code, string expected)
    {
        Assert.Equal(expected, ReflectionPatcher.SubstitutesAliases(code, true));
        Assert.Equal(code, ReflectionPatcher.SubstitutesAliases(code, false));
    }

    [Fact]
    public void A_patch_uses_every_alias_of_the_text_but_a_script_only_those_above_it()
    {
        ConfigManager.ParseConfig("""
            #script
            late.Lives = 5;
            #endscript
            late.Price = 2#1
            #alias late ConfigFixtureController.Instance
            """);
        var holder = new Korvessa.Engine.SceneObject("Config");
        holder.AddComponent<ConfigManager>().ApplyPanel("NotSet");

        Assert.Equal(HugeNumber.FromString("2#1"), ConfigFixtureController.Instance.Price);
        Assert.Equal(1, ConfigFixtureController.Instance.Lives);
        Assert.Single(LogCapture.At(Korvessa.Engine.LogLevel.Exception)); // "late" means nothing inside the script
    }
}
