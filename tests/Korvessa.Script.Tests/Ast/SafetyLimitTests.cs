using Tamber.AST;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Endless recursion and endless loops end in script errors, not a dead process.</summary>
public class SafetyLimitTests
{
    [Fact]
    public void Deep_recursion_stops_at_the_call_depth_limit()
    {
        using var capture = Korvessa.Engine.Log.Capture();
        var error = Assert.ThrowsAny<Exception>(() => ScriptKit.Run("long down(long n) { return down(n + 1); } down(0);"));
        Assert.Equal("Script call depth limit of 256 nested calls reached", ScriptKit.Innermost(error).Message);
    }

    [Fact]
    public void Recursion_inside_the_limit_still_works()
    {
        var context = ScriptKit.Run("long depth(long n) { if (n == 0) return 0; return 1 + depth(n - 1); } $r = depth(250);");
        Assert.Equal(250L, context.GetVariable("$r"));
    }

    [Theory]
    [InlineData("while (true) { }")]
    [InlineData("for (;;) { }")]
    [InlineData("do { } while (1 == 1);")]
    public void An_endless_loop_exhausts_the_run_budget(string loop)
    {
        long saved = ScriptLimits.EvaluationBudget;
        ScriptLimits.EvaluationBudget = 10_000;
        try
        {
            var error = Assert.Throws<ScriptException>(() => ScriptKit.Run(loop));
            Assert.Equal("Script evaluation budget of 10000 steps exhausted", error.Message);

            // the next run gets a fresh budget
            Assert.Equal(5000L, ScriptKit.Run("long n = 0; while (n < 5000) { n++; } $r = n;").GetVariable("$r"));
        }
        finally
        {
            ScriptLimits.EvaluationBudget = saved;
        }
    }
}
