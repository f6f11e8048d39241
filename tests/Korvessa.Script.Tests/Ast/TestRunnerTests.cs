/*
 * Feeds ScriptContext.RunTests texts in which pieces of script are followed by EXPECT lines with a
 * quoted value, and reads the verdicts back from the log. The RunTests helper captures the log
 * during the run and hands back the verdict entries in order. The last two tests load authored
 * texts from Resources and work in ScriptContext.GlobalContext, so what those texts set stays
 * there after the test.
 */
using Korvessa.Engine;
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>The regression runner's text format and verdicts, and the authored test text.</summary>
public class TestRunnerTests
{
    private static List<LogEntry> RunTests(string text, ScriptContext? context = null)
    {
        using var capture = Korvessa.Engine.Log.Capture();
        (context ?? new ScriptContext()).RunTests(text);
        // Verdicts are recognised by their prefix, which "Test OK" and "Test Failed" share; other
        // log lines are dropped.
        return [.. capture.Entries.Where(e => e.Message.StartsWith("Test "))];
    }

    [Fact]
    public void Verdicts_compare_strings_with_commas_as_points_and_blanks_trimmed()
    {
        var verdicts = RunTests("$result = \"1,5\";\nEXPECT \"1.5\"\n$result = \"  ok \";\n   EXPECT \"ok\" trailing words\n$result = \"no\";\nEXPECT \"yes\"\n");
        Assert.Equal(["Test OK", "Test OK", "Test Failed yes\n Incorrect Output : no"], verdicts.Select(v => v.Message));
        Assert.Equal(LogLevel.Error, verdicts[2].Level);
    }

    [Fact]
    public void Only_strings_pass_and_a_test_without_assignment_sees_the_previous_result()
    {
        // The number 5 fails against "5" and is reported as null. The third EXPECT has no script
        // before it and still finds "x" from the second.
        var verdicts = RunTests("$result = 5;\nEXPECT \"5\"\n$result = \"x\";\nEXPECT \"x\"\nEXPECT \"x\"\n");
        Assert.Equal(["Test Failed 5\n Incorrect Output : null", "Test OK", "Test OK"], verdicts.Select(v => v.Message));
    }

    [Fact]
    public void A_failing_script_reports_its_error_and_the_next_test_runs()
    {
        var verdicts = RunTests("var broken = 1;\nEXPECT \"a\"\n$result = \"b\";\nEXPECT \"b\"\n");
        Assert.StartsWith("Test Failed a\nFailed Building Script AST\n", verdicts[0].Message);
        Assert.Equal("Test OK", verdicts[1].Message);
    }

    [Fact]
    public void Text_without_expectations_runs_nothing()
    {
        var context = new ScriptContext();
        Assert.Empty(RunTests("$result = \"never\";\n", context));
        Assert.Null(context.GetVariable("$result"));
    }

    [Fact]
    public void An_expectation_without_quotes_stops_the_run()
    {
        // The bad line comes after a valid assignment, yet $result stays null: the exception
        // arrives before any of the scripts has run.
        var context = new ScriptContext();
        Assert.Throws<ArgumentException>(() => context.RunTests("$result = \"a\";\nEXPECT a\n$result = \"b\";\nEXPECT \"b\"\n"));
        Assert.Null(context.GetVariable("$result"));
    }

    [Fact]
    public void The_authored_test_text_passes_every_test()
    {
        var text = Resources.LoadText("scriptTest");
        // Counted from the text itself, because Assert.All also passes on an empty list and
        // wouldn't notice tests that were skipped.
        int expected = text.Split('\n').Count(l => l.Trim().StartsWith("EXPECT"));
        var verdicts = RunTests(text, ScriptContext.GlobalContext);
        Assert.All(verdicts, v => Assert.Equal("Test OK", v.Message));
        Assert.Equal(expected, verdicts.Count);
    }

    [Fact]
    public void The_demonstration_text_runs_with_its_tree_dump()
    {
        using var capture = Korvessa.Engine.Log.Capture();
        // Run without an argument works in GlobalContext, where the total is read next. 1 + 4 + 9
        // + 16 + 25 = 55.
        new Tamber.Script(Resources.LoadText("scriptDemo"), Tamber.Script.CompileOptions.DebugCompile).Run();
        Assert.Equal(55L, ScriptContext.GlobalContext.GetVariable("$demoTotal"));
        Assert.StartsWith("statement_list\n", capture.Messages.First());
        Assert.Contains("demo: sum of the first five squares is 55", capture.Messages);
    }
}
