using Korvessa.Engine;
using Tamber;
using Tamber.AST;

namespace Korvessa.Script.Tests;

/// <summary>Script events: callbacks run under the global context, failures are logged and skipped.</summary>
public class ScriptEventTests
{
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
        ScriptKit.Run("$eventLog = \"\";", ScriptContext.GlobalContext);

        var ev = new ScriptEvent();
        ev.Call([1L]);
        ev.AddCallback(good);
        ev.AddCallback(bad);
        ev.AddCallback(good);
        using var capture = Log.Capture();
        ev.Call([2L]);

        Assert.Equal("good2good2", ScriptContext.GlobalContext.GetVariable("$eventLog"));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);

        ev.RemoveCallback(good);
        ev.RemoveCallback(bad);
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
        Assert.Throws<InvalidOperationException>(() => ev.Call([1L]));
    }
}
