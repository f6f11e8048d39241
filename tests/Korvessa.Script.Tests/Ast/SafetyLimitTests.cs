/*
 * Checks the limits that stop a runaway script: nested call depth, evaluation steps, bytes
 * allocated in total, and the size of a single value. Most tests run a short script and compare
 * the exact message, which shows which limit ended it. The budgets are static settings in
 * ScriptLimits, so a test that changes one saves it and restores it in a finally block; FailWithin
 * does this for the allocation budget. Two tests work from the other side and show that deep but
 * finite recursion and ordinary text building still finish.
 */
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
        // The function has no base case, so the depth limit has to end it. The error may arrive
        // wrapped, hence ThrowsAny here and Innermost below.
        var error = Assert.ThrowsAny<Exception>(() => ScriptKit.Run("long down(long n) { return down(n + 1); } down(0);"));
        Assert.Equal("Script call depth limit of 256 nested calls reached", ScriptKit.Innermost(error).Message);
    }

    [Fact]
    public void Recursion_inside_the_limit_still_works()
    {
        // Counting down from 250 to 0 nests 251 calls, just under the limit of 256. Each level but
        // the last adds 1, which gives 250.
        var context = ScriptKit.Run("long depth(long n) { if (n == 0) return 0; return 1 + depth(n - 1); } $r = depth(250);");
        Assert.Equal(250L, context.GetVariable("$r"));
    }

    /// <summary>
    /// The bodies are empty and for (;;) has no condition either, so a loop must be charged for
    /// going round, not just for the statements inside it.
    /// </summary>
    [Theory]
    [InlineData("while (true) { }")]
    [InlineData("for (;;) { }")]
    [InlineData("do { } while (1 == 1);")]
    public void An_endless_loop_exhausts_the_run_budget(string loop)
    {
        long saved = ScriptLimits.EvaluationBudget;
        // Small enough to end quickly, yet large enough for the second script, whose 5000 rounds
        // must fit into the same figure.
        ScriptLimits.EvaluationBudget = 10_000;
        try
        {
            var error = Assert.Throws<ScriptLimitException>(() => ScriptKit.Run(loop));
            Assert.Equal("Script evaluation budget of 10000 steps exhausted", error.Message);

            // the next run gets a fresh budget
            Assert.Equal(5000L, ScriptKit.Run("long n = 0; while (n < 5000) { n++; } $r = n;").GetVariable("$r"));
        }
        finally
        {
            ScriptLimits.EvaluationBudget = saved;
        }
    }

    /// <summary>
    /// Each call does its full work: "b" does not occur in the string, and 1 does not occur among
    /// the zeros. $n counts the finished rounds.
    /// </summary>
    [Theory]
    [InlineData("string s = new string(\"a\"[0], 100000); while (true) { s.IndexOf(\"b\"); $n = $n + 1; }")]
    [InlineData("List<long> l = new List<long>(); l.AddRange(new long[30000]); while (true) { l.Contains(1); $n = $n + 1; }")]
    [InlineData("System.Text.StringBuilder b = new System.Text.StringBuilder(); while (true) { b.Length = 100000; b.Length = 0; $n = $n + 1; }")]
    public void Host_work_on_a_large_value_counts_against_the_step_budget_by_its_size(string text)
    {
        // each of these steps walks or fills 100,000 characters (or 30,000 elements) without allocating
        long saved = ScriptLimits.EvaluationBudget;
        ScriptLimits.EvaluationBudget = 1_000_000;
        try
        {
            // The run throws and so returns no context; passing one in lets the test read $n
            // afterwards.
            var context = new Tamber.ScriptContext();
            using var capture = Korvessa.Engine.Log.Capture();
            var error = Assert.Throws<ScriptLimitException>(() => ScriptKit.Run("$n = 0; " + text, context));

            Assert.Equal("Script evaluation budget of 1000000 steps exhausted", error.Message);
            // At most 1000 rounds out of 1,000,000 steps means an average of about 1000 steps or
            // more a round. Charging a few steps per call would let $n climb far higher.
            Assert.InRange((long)context.GetVariable("$n")!, 1, 1000);
        }
        finally
        {
            ScriptLimits.EvaluationBudget = saved;
        }
    }

    /// <summary>Runs <paramref name="text"/> with the allocation budget lowered to <paramref name="budget"/> bytes.</summary>
    private static ScriptLimitException FailWithin(string text, long budget)
    {
        // The setting is static, so it is restored even when the assertion below throws. The
        // exception is returned to let each caller check its message.
        long saved = ScriptLimits.AllocationBudget;
        ScriptLimits.AllocationBudget = budget;
        try
        {
            using var capture = Korvessa.Engine.Log.Capture();
            return Assert.Throws<ScriptLimitException>(() => ScriptKit.Run(text));
        }
        finally
        {
            ScriptLimits.AllocationBudget = saved;
        }
    }

    [Fact]
    public void A_loop_that_appends_to_a_string_is_charged_for_what_it_copies()
    {
        // 20,000 appends of 8 characters copy 1.6 billion characters: seconds of work for 20,000 steps
        var error = FailWithin("string s = \"\"; long i = 0; while (i < 20000) { s = s + \"abcdefgh\"; i++; }", ScriptLimits.DefaultAllocationBudget);
        // At two bytes a character, the first k results add up to about 8k² bytes, which reaches
        // 134217728 near k = 4096, long before the loop's 20,000 rounds.
        Assert.Equal("Script allocation budget of 134217728 bytes exhausted", error.Message);
    }

    [Fact]
    public void The_step_budget_is_charged_by_the_size_of_what_a_step_builds()
    {
        long saved = ScriptLimits.EvaluationBudget;
        // The loop goes round 500 times but copies about 4,000,000 characters, so the size of the
        // copies is what uses up this budget. t is replaced each time, so the value itself does
        // not grow.
        ScriptLimits.EvaluationBudget = 10_000;
        try
        {
            // 500 steps, but each copies a string of about 8,000 characters
            var error = Assert.Throws<ScriptLimitException>(() =>
                ScriptKit.Run("string s = new string(\"x\"[0], 8000); long i = 0; while (i < 500) { string t = s + \"y\"; i++; }"));
            Assert.Equal("Script evaluation budget of 10000 steps exhausted", error.Message);
        }
        finally
        {
            ScriptLimits.EvaluationBudget = saved;
        }
    }

    /// <summary>
    /// The figures follow from the sizes. Doubling "ab" gives 8388608 characters, exactly 16777216
    /// bytes, after 22 rounds, and the 23rd asks for 33554432. Arrays count eight bytes per long.
    /// Replace could turn each of 20,000 characters into 20,000. Join's figure is an upper bound:
    /// the strings and 99 commas need 400000099. In the last rows, each 4,000,000-character source
    /// string stays under the limit by itself.
    /// </summary>
    [Theory]
    [InlineData("string s = \"ab\"; long i = 0; while (i < 24) { s = s + s; i++; }", "Script value too large: 33554432 bytes, at most 16777216")]
    [InlineData("string s = new string(\"x\"[0], 100000000);", "Script value too large: 100000000 characters or elements asked of String")]
    [InlineData("string s = \"x\".PadLeft(100000000);", "Script value too large: 100000000 characters or elements asked of String")]
    [InlineData("long[] a = new long[1000000000];", "Script value too large: 8000000000 bytes, at most 16777216")]
    [InlineData("long[,] a = new long[100000, 100000];", "Script value too large: 80000000000 bytes, at most 16777216")]
    [InlineData("List<long> l = new List<long>(1000000000);", "Script value too large: 1000000000 characters or elements asked of List`1")]
    [InlineData("System.Text.StringBuilder b = new System.Text.StringBuilder(); b.Capacity = 1000000000;", "Script value too large: 1000000000 characters or elements asked of StringBuilder")]
    [InlineData("System.Text.StringBuilder b = new System.Text.StringBuilder(); b.Append(\"x\"[0], 1000000000);", "Script value too large: 1000000000 characters or elements asked of StringBuilder")]
    [InlineData("string s = new string(\"a\"[0], 20000); string t = s.Replace(\"a\", s);", "Script value too large: up to 400000000 characters built by String.Replace")]
    [InlineData("string s = new string(\"a\"[0], 4000000); string[] a = new string[100]; long i = 0; while (i < 100) { a[i] = s; i++; } string t = string.Join(\",\", a);", "Script value too large: up to 400000101 characters built by String.Join")]
    [InlineData("string s = new string(\"a\"[0], 4000000); string t = string.Concat(s, s, s);", "Script value too large: up to 12000000 characters built by String.Concat")]
    public void A_value_too_large_to_build_is_refused_before_it_is_made(string text, string message)
    {
        // The default budget is used, so the refusal comes from the size of one value and not from
        // a lowered total.
        Assert.Equal(message, FailWithin(text, ScriptLimits.DefaultAllocationBudget).Message);
    }

    /// <summary>
    /// Each step is small, so the limit on a single value does not apply and the total must catch
    /// it. The last row switches between two capacities and keeps little, which shows that charges
    /// add up instead of following what is still held.
    /// </summary>
    [Theory]
    [InlineData("System.Text.StringBuilder b = new System.Text.StringBuilder(); while (true) { b.Append(\"abcdefgh\"); }")]
    [InlineData("List<string> l = new List<string>(); while (true) { l.Add(\"abc\"); }")]
    [InlineData("string s = \"\"; while (true) { s = s + \"abcdefgh\"; }")]
    [InlineData("Dictionary<long, long> d = new Dictionary<long, long>(); long i = 0; while (true) { d[i] = i; i++; }")]
    [InlineData("System.Text.StringBuilder b = new System.Text.StringBuilder(); while (true) { b.Capacity = 100000; b.Capacity = 16; }")]
    public void What_host_calls_build_counts_against_the_allocation_budget(string text)
    {
        // The message matters here: these loops are endless, so the step budget could end them as
        // well.
        Assert.Equal("Script allocation budget of 1000000 bytes exhausted", FailWithin(text, 1_000_000).Message);
    }

    [Fact]
    public void Ordinary_text_work_stays_within_the_budgets()
    {
        // The numbers 0 to 999 have 10 + 180 + 2700 = 2890 digits, and 1000 commas make 3890. The
        // builder receives 10,000 times 8 characters.
        var context = ScriptKit.Run(
            "string s = \"\"; long i = 0; while (i < 1000) { s = s + i + \",\"; i++; } $n = s.Length;"
            + " System.Text.StringBuilder b = new System.Text.StringBuilder(); i = 0; while (i < 10000) { b.Append(\"abcdefgh\"); i++; } $m = b.Length;");
        Assert.Equal((3890, 80000), (context.GetVariable("$n"), context.GetVariable("$m")));
    }
}
