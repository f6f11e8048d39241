/*
 * Runs small scripts, most of them compiled once into a `Tamber.Script` and run repeatedly, and
 * changes what their names mean between or during runs. Each result lands in a `$` variable that
 * the test reads back from the context. The cases change declarations, the using table, the
 * running context and the call depth, with expected numbers chosen so that a stale lookup gives a
 * different total. Two more cases check through `RunAndForgetContext` that a living tree does not
 * hold a finished context's values. The using table and the global context are static, so what a
 * test puts there outlasts it.
 */
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>
/// A name node remembers what it found; whatever changes since (a declaration, the using table)
/// must show at its next evaluation, in the same run and in later runs of the same tree.
/// </summary>
public class NameLookupTests
{
    [Fact]
    public void A_variable_declared_after_a_name_was_read_shadows_it_at_the_next_read()
    {
        // The first pass adds the outer x, 0 + 1; the second already finds the x declared at the
        // end of the first, 1 + 10 = 11. A name stuck on the outer x would give 2.
        var context = ScriptKit.Run("""
            $seen = 0;
            long x = 1;
            for (int k = 0; k < 2; k++) { $seen = $seen + x; long x = 10; }
            """);

        Assert.Equal(11L, context.GetVariable("$seen"));
    }

    [Fact]
    public void A_variable_declared_after_a_name_was_read_shadows_it_however_many_declarations_follow()
    {
        // with the declaration of the inner x, 2^32 declarations between two reads of the name
        HostFixtureRegistration.Ensure();
        // Multiplying by 10 keeps the two reads apart as digits: 1 from the outer x, then 1 * 10 +
        // 5 = 15. The inner declaration and the 4294967295 passed make exactly 2^32, which brings
        // a 32-bit counter back to the value it had at the first read; a name trusting that would
        // give 11.
        var context = ScriptKit.Run("""
            $seen = 0;
            long x = 1;
            for (int k = 0; k < 2; k++) { $seen = $seen * 10 + x; long x = 5; DeclarationClock.Pass(4294967295); }
            """);

        Assert.Equal(15L, context.GetVariable("$seen"));
    }

    [Fact]
    public void A_compiled_name_that_named_a_type_reads_a_variable_declared_later_with_that_name()
    {
        var context = new ScriptContext();
        var read = new Tamber.Script("$t = Math;");
        read.Run(context);
        Assert.Equal(typeof(Math), context.GetVariable("$t"));

        // Declared in the same context, so the second run of the unchanged tree meets both the
        // type and a variable called Math, and the variable must win.
        ScriptKit.Run("double Math = 3;", context);
        read.Run(context);

        Assert.Equal(3.0, context.GetVariable("$t"));
    }

    [Fact]
    public void A_compiled_name_resolved_through_a_using_follows_the_using_table()
    {
        var read = new Tamber.Script("$t = TestEnum;");
        try
        {
            ScriptContext.AddUsing("Test.TestEnum");
            var context = new ScriptContext();
            read.Run(context);
            Assert.Equal(typeof(Test.TestEnum), context.GetVariable("$t"));

            // The later using takes over the short name TestEnum, so the tree that has just
            // resolved it must now fail instead of returning the remembered type.
            ScriptContext.AddUsing("Nowhere.TestEnum");
            var error = Assert.ThrowsAny<Exception>(() => read.Run(context));
            Assert.Equal("Invalid identifier TestEnum", ScriptKit.Innermost(error).Message);
        }
        finally
        {
            // what the other scripts naming it set up for themselves
            ScriptContext.AddUsing("Test.TestEnum");
        }
    }

    [Fact]
    public void One_compiled_tree_reads_the_variables_of_whichever_context_runs_it()
    {
        var read = new Tamber.Script("$r = lookupProbe + 1;");
        var first = ScriptKit.Run("long lookupProbe = 1;");
        var second = ScriptKit.Run("long lookupProbe = 10;");
        var global = ScriptContext.GlobalContext;
        ScriptKit.Run("long lookupProbe = 100;", global);

        // `Select` is lazy: each run happens as the assertion below enumerates `seen`. The order
        // returns to `first` and `global` after other contexts, so a value remembered from the
        // previous run would show.
        var seen = new[] { first, global, second, first, global }.Select(context =>
        {
            read.Run(context);
            return context.GetVariable("$r");
        });

        Assert.Equal([2L, 101L, 11L, 2L, 101L], seen);
        // The global context still holds lookupProbe = 100 here, yet a fresh context must not find
        // it.
        var missing = Assert.ThrowsAny<Exception>(() => read.Run(new ScriptContext()));
        Assert.Equal("Invalid identifier lookupProbe", ScriptKit.Innermost(missing).Message);
    }

    [Fact]
    public void A_parameter_hides_the_root_variable_of_its_name_in_every_call_and_in_none_after()
    {
        // The trailing `n * 0` adds nothing but reads n again after the inner call has returned.
        // The sum is 3 + 2 + 1 = 6, and the last n must be the root's 100 again: 6 * 1000 + 100 =
        // 6100.
        var context = ScriptKit.Run("""
            long n = 100;
            long sum(long n) { if (n == 0) return 0; return n + sum(n - 1) + n * 0; }
            $r = sum(3) * 1000 + n;
            """);

        Assert.Equal(6100L, context.GetVariable("$r"));
    }

    [Fact]
    public void A_function_called_back_under_different_contexts_reads_the_root_of_each()
    {
        // The context that declares `add` has no `offset`, so the name can only come from the
        // context handed to `Call`: 5 + 1 or 5 + 1000, alternating.
        var add = (Tamber.AST.ICallable)ScriptKit.Run("long add(long k) { return k + offset; }").GetVariable("add")!;
        var low = ScriptKit.Run("long offset = 1;");
        var high = ScriptKit.Run("long offset = 1000;");

        var results = new[] { low, high, low, high }.Select(context => add.Call(context, [5L]));

        Assert.Equal([6L, 1005L, 6L, 1005L], results);
    }

    [Fact]
    public void A_compiled_tree_kept_for_later_runs_does_not_keep_the_values_of_a_finished_run()
    {
        var script = new Tamber.Script("List<long> big = new List<long>(); big.Add(1); $n = big.Count;");
        var value = RunAndForgetContext(script);

        // The second collection takes what only finalizers were still holding after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(value.IsAlive, "the variable's value outlived its context");
        // Without this the script itself could be collected early, and the test would pass without
        // showing anything about a tree that is kept.
        GC.KeepAlive(script);
    }

    [Fact]
    public void A_compiled_tree_run_many_times_does_not_keep_the_values_of_a_context_since_forgotten()
    {
        // from its third run a name holds what it found between runs, weakly
        var script = new Tamber.Script("List<long> big = new List<long>(); big.Add(1); $n = big.Count;");
        var value = RunAndForgetContext(script, runs: 4);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(value.IsAlive, "the variable's value outlived its context");
        GC.KeepAlive(script);
    }

    [Fact]
    public void A_tree_run_again_and_again_in_one_context_reads_each_change_of_its_variables()
    {
        var context = ScriptKit.Run("long again = 1;");
        var read = new Tamber.Script("$r = again + 1;");
        var seen = new List<object?>();
        void Read()
        {
            read.Run(context);
            seen.Add(context.GetVariable("$r"));
        }

        Read();
        Read();
        Read();
        ScriptKit.Run("again = 5;", context);
        Read();
        // Redeclares the name with another type, so the next result is the double 8.0 and not the
        // integer 8.
        ScriptKit.Run("double again = 7;", context);
        Read();
        Read();

        Assert.Equal([2L, 2L, 2L, 6L, 8.0, 8.0], seen);
    }

    // in a method of its own, so that no local of the test holds the context
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference RunAndForgetContext(Tamber.Script script, int runs = 1)
    {
        var context = new ScriptContext();
        for (int i = 0; i < runs; i++) script.Run(context);
        // Each run declares `big` afresh, so the count is 1 after four runs too. `Count` is an
        // int, hence 1 and not 1L.
        Assert.Equal(1, context.GetVariable("$n"));
        return new WeakReference(context.GetVariable("big"));
    }
}
