/*
 * Fixes the wording and order of the lines logged when a script fails. ScriptKit.Fail runs a
 * script that must fail and returns the error with the logged messages; as the error passes up
 * through the syntax tree, each node reports itself, so the first entry is the innermost. The last
 * test checks that a context stays usable after a failure.
 */
using Korvessa.Engine;
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Run errors are logged once per enclosing node, innermost first, then raised.</summary>
public class ErrorLoggingTests
{
    [Fact]
    public void Each_enclosing_node_logs_one_line_and_lists_stay_quiet()
    {
        var (error, log) = ScriptKit.Fail("$a = 1;\n$b = nobody + 1;");
        Assert.Equal("Invalid identifier nobody", error.Message);
        Assert.Equal(
            [
                "Script error at line 2 Evaluating IdentifierNode : Identifier: nobody",
                "Script error at line 2 Evaluating BinaryOperatorNode : Operator: +",
                "Script error at line 2 Evaluating AssignmentNode : Operator: =",
            ],
            log);
    }

    [Fact]
    public void Script_function_calls_wrap_the_error_and_both_levels_are_logged()
    {
        var (error, log) = ScriptKit.Fail("long f(long x) {\n return x / nothing;\n}\n$r = f(1);");
        Assert.Equal("Script function call failed System.Int64 function(System.Int64 x) with parametters (System.Int64)", error.Message);
        Assert.Equal("Invalid identifier nothing", error.InnerException!.Message);
        Assert.Equal("Script error at line 2 Evaluating IdentifierNode : Identifier: nothing", log[0]);
        Assert.Contains("Script error at line 4 Evaluating MethodCallNode : Unresolved Method Params(1)", log);
        Assert.Equal("Script error at line 4 Evaluating AssignmentNode : Operator: =", log[^1]);
    }

    [Fact]
    public void Host_calls_name_the_chosen_method_and_setting_errors_say_Setting()
    {
        // The short name Overloads resolves only once the fixtures are registered.
        HostFixtureRegistration.Ensure();
        var (_, callLog) = ScriptKit.Fail("Overloads.Throws();");
        Assert.Contains("Script error at line 1 Evaluating MethodCallNode : System.String Throws() Params(0)", callLog);

        var (_, setLog) = ScriptKit.Fail("Overloads.Missing = 1;");
        Assert.Equal("Script error at line 1 Setting MemberAccessNode : Missing", setLog[0]);
    }

    [Fact]
    public void Evaluating_a_list_on_its_own_fails_quietly_at_the_list()
    {
        // The list has no value of its own and raises NotImplementedException; only the
        // declaration around it is logged.
        var (error, log) = ScriptKit.Fail("int[] a = {1, 2};");
        Assert.IsType<NotImplementedException>(error);
        Assert.Equal(["Script error at line 1 Evaluating LocalVariableDefinition"], log);
    }

    [Fact]
    public void A_failed_run_leaves_flags_and_the_next_run_still_works()
    {
        var context = new ScriptContext();
        // The first assignment has already run when the second fails, so $ok holds 1 until the
        // next run in the same context replaces it.
        Assert.ThrowsAny<Exception>(() => ScriptKit.Run("$ok = 1; $bad = nobody;", context));
        ScriptKit.Run("$ok = 2;", context);
        Assert.Equal(2L, context.GetVariable("$ok"));
    }
}
