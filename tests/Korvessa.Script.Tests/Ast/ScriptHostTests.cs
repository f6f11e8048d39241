/*
 * Follows a Script from construction to run: what each compile option builds, when errors surface,
 * and what a run leaves in its context. A build failure is a ScriptException with a general
 * message and the cause inside; it is thrown by the constructor, or by Run under LastMinute. Some
 * tests inspect RootNode, others run the script and read variables back. The using table and the
 * global context outlive a single script, so tests that touch them rely on names no other test has
 * claimed.
 */
using Korvessa.Engine;
using Tamber;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>The Script class: compile options, compile and run failures, the global context.</summary>
public class ScriptHostTests
{
    [Fact]
    public void LastMinute_defers_compile_errors_to_every_run()
    {
        // var is refused as a type, so this text cannot be built, but with LastMinute the
        // constructor still returns.
        var script = new Tamber.Script("var n = 0;", Tamber.Script.CompileOptions.LastMinute);
        Assert.False(script.IsCompiled);
        var first = Assert.Throws<ScriptException>(() => script.Run(new ScriptContext()));
        // A second run has to fail with the same message: the first failure must not leave the
        // script looking built or empty.
        var second = Assert.Throws<ScriptException>(() => script.Run(new ScriptContext()));
        Assert.Equal(first.Message, second.Message);
        Assert.Equal("Failed Building Script AST", first.Message);
    }

    [Fact]
    public void A_build_failure_is_raised_at_creation_with_its_cause()
    {
        var error = Assert.Throws<ScriptException>(() => new Tamber.Script("var n = 0;"));
        Assert.Equal("Failed Building Script AST", error.Message);
        Assert.IsType<ScriptException>(error.InnerException);
    }

    /// <summary>
    /// var, function and new[] all leave the element type unstated, and each is refused at build
    /// time.
    /// </summary>
    [Theory]
    [InlineData("foreach (var v in $list) {}")]
    [InlineData("foreach (function v in $list) {}")]
    [InlineData("$a = new[] { 1 };")]
    public void Declarations_without_a_real_type_fail_the_build(string text)
    {
        Assert.Equal("Failed Building Script AST", Assert.Throws<ScriptException>(() => new Tamber.Script(text)).Message);
    }

    [Fact]
    public void Expression_wins_over_Assignment_and_compiles_one_expression()
    {
        using var capture = Log.Capture();
        // With both flags set, the root is the assignment node itself, not a statement list.
        var script = new Tamber.Script("$e = 1", Tamber.Script.CompileOptions.Expression | Tamber.Script.CompileOptions.Assignment);
        Assert.IsType<Tamber.AST.AssignmentNode>(script.RootNode);
        // Assignment builds the first assignment and leaves out the text after the semicolon, so
        // $q stays unset and reads as null.
        var assignment = new Tamber.Script("$p = 5; $q = 6", Tamber.Script.CompileOptions.Assignment);
        var context = new ScriptContext();
        assignment.Run(context);
        Assert.Equal(5L, context.GetVariable("$p"));
        Assert.Null(context.GetVariable("$q"));
    }

    [Fact]
    public void A_syntax_error_warns_and_the_rest_still_builds()
    {
        using var capture = Log.Capture();
        var context = new ScriptContext();
        // The parser recovers from the missing semicolon: it logs a warning, and the assignment
        // still runs.
        new Tamber.Script("$a = 1").Run(context);
        Assert.Equal(1L, context.GetVariable("$a"));
        Assert.Contains("Script Syntex error line 1 <missing ';'>", capture.Messages);
    }

    [Fact]
    public void Empty_statements_and_blocks_leave_an_empty_list_and_an_absent_branch()
    {
        var empty = Assert.IsType<Tamber.AST.StatementsListNode>(new Tamber.Script("; {} ;").RootNode);
        Assert.Empty(empty.statements);
        var root = Assert.IsType<Tamber.AST.StatementsListNode>(new Tamber.Script("if ($c) {} else $x = 1;").RootNode);
        var branch = Assert.IsType<Tamber.AST.ConditionalNode>(Assert.Single(root.statements));
        // An empty then block becomes null, not an empty list, so code that walks the tree must
        // allow for a missing branch. A single else statement stands there without a list around
        // it.
        Assert.Null(branch.thenStatement);
        Assert.IsType<Tamber.AST.AssignmentNode>(branch.elseStatement);
    }

    [Fact]
    public void A_using_directive_helps_only_the_types_built_after_it()
    {
        // The build stops at the unknown type before it reaches the directive, so nothing is
        // registered. This needs TestStruct to be absent from the shared table when the test
        // starts.
        var error = Assert.Throws<ScriptException>(() => new Tamber.Script("$early = new TestStruct(); using Test.TestStruct;"));
        Assert.Equal("Failed parsing Namespace or Type TestStruct", error.InnerException!.Message);
        // A name without an entry comes back unchanged.
        Assert.Equal("TestStruct", ScriptContext.ResolveUsing("TestStruct"));

        // an entry made before a later failure of the same build stays
        Assert.Throws<ScriptException>(() => new Tamber.Script("using Test.TestStruct; var bad = 1;"));
        Assert.Equal("Test.TestStruct", ScriptContext.ResolveUsing("TestStruct"));
        // This script has no using directive; it finds the type through the entry left by the
        // failed build above.
        Assert.IsType<Test.TestStruct>(ScriptKit.Run("$late = new TestStruct();").GetVariable("$late"));
    }

    [Fact]
    public void Blank_text_runs_without_effect()
    {
        using var capture = Log.Capture();
        var script = new Tamber.Script("  \n\t \r\n ");
        script.Run(new ScriptContext());
        // Even after a run, blank text does not count as compiled, and no warning is logged.
        Assert.False(script.IsCompiled);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void DebugCompile_logs_the_parse_tree_and_Verbose_alone_does_not()
    {
        using (var capture = Log.Capture())
        {
            _ = new Tamber.Script("x = 1;", Tamber.Script.CompileOptions.Verbose);
            Assert.Empty(capture.Entries);
        }

        using (var capture = Log.Capture())
        {
            _ = new Tamber.Script("$x = 1;", Tamber.Script.CompileOptions.DebugCompile);
            var dump = Assert.Single(capture.Entries).Message;
            // The dump puts one node on a line, indented four spaces a level, and ends lines with
            // \n.
            Assert.Equal("simple_embedded_statement\n    assignment\n        $x\n        =\n        1\n    ;\n", dump);
        }
    }

    [Fact]
    public void Top_level_declarations_of_one_script_are_seen_by_another_in_the_global_context()
    {
        // Run without an argument uses the global context, so the string and the function remain
        // for the next script: "first" + 4 * 2 gives first8.
        new Tamber.Script("string sharedByHostTests = \"first\"; long sharedTwice(long v) => v * 2;").Run();
        new Tamber.Script("$sharedResult = sharedByHostTests + sharedTwice(4);").Run();
        Assert.Equal("first8", ScriptContext.GlobalContext.GetVariable("$sharedResult"));
        Assert.Equal("first", ScriptContext.GlobalContext.GetVariable("sharedByHostTests"));
    }

    [Fact]
    public void Each_run_of_one_compiled_script_starts_with_clear_flow_flags()
    {
        var context = new ScriptContext();
        var script = new Tamber.Script("$n = $n + 1; return; $n = 100;");
        // Declared in advance so that counting starts at 0. The return skips the assignment of
        // 100. If its flag survived the first run, the second would do nothing and $n would stay
        // 1.
        context.RootScope.DeclareVariable(new Tamber.AST.LocalVariable("$n", typeof(object), 0L));
        script.Run(context);
        script.Run(context);
        Assert.Equal(2L, context.GetVariable("$n"));
    }

    [Fact]
    public void Using_table_resolves_short_names_and_keeps_unknown_ones()
    {
        Assert.Equal("System.Collections.Generic.List", ScriptContext.ResolveUsing("List"));
        Assert.Equal("Korvessa.Engine.SceneObject", ScriptContext.ResolveUsing("SceneObject"));
        Assert.Equal("NotAKey", ScriptContext.ResolveUsing("NotAKey"));
        // The count is fixed, so adding or removing a default entry means changing this number
        // too.
        Assert.Equal(14, ScriptContext.DefaultUsings.Count);
    }
}
