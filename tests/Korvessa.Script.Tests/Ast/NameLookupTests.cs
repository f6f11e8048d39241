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
        var context = ScriptKit.Run("""
            $seen = 0;
            long x = 1;
            for (int k = 0; k < 2; k++) { $seen = $seen + x; long x = 10; }
            """);

        Assert.Equal(11L, context.GetVariable("$seen"));
    }

    [Fact]
    public void A_compiled_name_that_named_a_type_reads_a_variable_declared_later_with_that_name()
    {
        var context = new ScriptContext();
        var read = new Tamber.Script("$t = Math;");
        read.Run(context);
        Assert.Equal(typeof(Math), context.GetVariable("$t"));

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
}
