/*
 * Exercises ScriptEvent, which holds script functions and calls them in turn with an argument
 * array. Callbacks run under ScriptContext.GlobalContext, so the tests set up and read their $
 * variables there, even when a function was declared in another context. An ordinary failure is
 * logged and the next callback runs; a limit reached inside nested script calls ends the whole run
 * instead. Tests that lower a static limit restore it in a finally block.
 */
using Korvessa.Engine;
using Tamber;
using Tamber.AST;

namespace Korvessa.Script.Tests;

/// <summary>Script events: callbacks run under the global context, failures are logged and skipped.</summary>
public class ScriptEventTests
{
    /// <summary>
    /// Runs the declaration and takes the function out of the resulting context, where it is stored
    /// as a variable under its own name.
    /// </summary>
    private static ICallable Function(string declaration, string name)
    {
        var context = ScriptKit.Run(declaration);
        return (ICallable)context.GetVariable(name)!;
    }

    [Fact]
    public void Callbacks_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        var good = Function("void good(long n) { $eventLog = $eventLog + \"good\" + n; }", "good");
        var bad = Function("void bad(long n) { $eventLog = $eventLog + missing; }", "bad");
        // Sets the starting text in the global context, since the callbacks read and write
        // $eventLog there.
        ScriptKit.Run("$eventLog = \"\";", ScriptContext.GlobalContext);

        var ev = new ScriptEvent();
        // With no callbacks yet this call has no effect, and no good1 appears in the text below.
        ev.Call([1L]);
        ev.AddCallback(good);
        // Placed between two entries of good, so the result shows that the callback after the
        // failing one still runs.
        ev.AddCallback(bad);
        ev.AddCallback(good);
        using var capture = Log.Capture();
        ev.Call([2L]);

        Assert.Equal("good2good2", ScriptContext.GlobalContext.GetVariable("$eventLog"));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);

        ev.RemoveCallback(good);
        ev.RemoveCallback(bad);
        // good had been added twice, yet the next call appends good3 once, so no second entry is
        // left after the removals and this call.
        ev.SetCallback(good);
        ev.Call([3L]);
        Assert.Equal("good2good2good3", ScriptContext.GlobalContext.GetVariable("$eventLog"));
    }

    [Fact]
    public void A_callback_that_changes_the_list_stops_that_call_with_an_error()
    {
        var ev = new ScriptEvent();
        // callbacks run under the global context, so the event is put there
        var context = ScriptContext.GlobalContext;
        context.RootScope.DeclareVariable(new LocalVariable("$growingEvent", typeof(object), ev));
        ScriptKit.Run("void late(long n) {} void grow(long n) { $growingEvent.AddCallback(late); }", context);
        ev.AddCallback((ICallable)context.GetVariable("grow")!);
        // The exception leaves Call instead of being logged like a callback's own failure.
        Assert.Throws<InvalidOperationException>(() => ev.Call([1L]));
    }

    [Fact]
    public void A_limit_reached_inside_a_callback_ends_the_whole_run_and_reaches_its_caller_once()
    {
        int saved = ScriptLimits.MaxCallDepth;
        // every level calls the event twice: without the rule, 2^12 calls each logging the same error
        ScriptLimits.MaxCallDepth = 12;
        try
        {
            using var capture = Log.Capture();
            // e is a top-level variable of the global context, which is how again can reach the
            // event that is calling it.
            var error = Assert.ThrowsAny<Exception>(() => ScriptKit.Run(
                "ScriptEvent e = new ScriptEvent(); $calls = 0; void again() { $calls = $calls + 1; e.Call(new object[0]); }"
                + " e.AddCallback(again); e.AddCallback(again); e.Call(new object[0]);", ScriptContext.GlobalContext));

            Assert.Equal("Script call depth limit of 12 nested calls reached", ScriptKit.Innermost(error).Message);
            // Each of the 12 levels was entered once: after the limit, no level went on to its
            // second callback.
            Assert.Equal(12L, ScriptContext.GlobalContext.GetVariable("$calls"));
            // The error reaches the caller, so it is not logged on the way as well.
            Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Exception);
        }
        finally
        {
            ScriptLimits.MaxCallDepth = saved;
        }
    }

    [Fact]
    public void An_event_raised_by_the_host_logs_a_callback_s_limit_once_and_calls_the_next_callback()
    {
        var context = ScriptContext.GlobalContext;
        ScriptKit.Run("$after = 0; void endless() { while (true) { } } void after() { $after = 1; }", context);
        var ev = new ScriptEvent();
        ev.AddCallback((ICallable)context.GetVariable("endless")!);
        ev.AddCallback((ICallable)context.GetVariable("after")!);
        long saved = ScriptLimits.EvaluationBudget;
        // Lowered after the declarations have run, so it applies to the callbacks alone.
        ScriptLimits.EvaluationBudget = 1000;
        try
        {
            using var capture = Log.Capture();
            ev.Call([]);
            Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);
            // endless uses up its 1000 steps, yet after still completes, so the exhausted budget
            // does not carry over to the next callback.
            Assert.Equal(1L, context.GetVariable("$after"));
        }
        finally
        {
            ScriptLimits.EvaluationBudget = saved;
        }
    }
}
