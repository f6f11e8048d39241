/*
 * Fixes how statements are parsed, both valid ones and broken ones, by comparing each tree with a
 * compact text form. GrammarKit parses the input and returns the shape, the error leaves, the
 * messages the listeners heard and the next unread token. The theories are split by which of these
 * should be present: clean parses, errors that leave a mark in the tree, errors heard by the
 * listeners alone, and start rules that stop early without complaint. Together they separate what
 * the tree shows from what was reported, a difference that matters because the script log is built
 * from error leaves.
 */
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>
/// In a shape, parentheses enclose a node and start with its label or rule name, and a bare word is
/// a token. A leading '!' marks an error leaf, either a token that was thrown away or one written
/// as &lt;missing ...&gt; that recovery made up. Nodes with one child are left out, so "x = 1"
/// shows the bare x and 1 without the expression rules around them. An empty node keeps its name,
/// as in (Statement).
/// </summary>
public class StatementGrammarTests
{
    /// <summary>Valid statement lists and their compact shapes (single-child chains collapsed).</summary>
    public static TheoryData<string, string> Shapes => new()
    {
        // declarations win over expressions
        { "a b;", "(DeclarationStatement (Local_variable_declaration a b) ;)" },
        { "a<b> c;", "(DeclarationStatement (Local_variable_declaration (Namespace_or_type_name a (Type_argument_list < b >)) c) ;)" },
        { "List<List<int>> m;", "(DeclarationStatement (Local_variable_declaration (Namespace_or_type_name List (Type_argument_list < (Namespace_or_type_name List (Type_argument_list < int >)) >)) m) ;)" },
        { "var x = 1;", "(DeclarationStatement (Local_variable_declaration var (Local_variable_declarator x = 1)) ;)" },
        { "goto done;", "(DeclarationStatement (Local_variable_declaration goto done) ;)" },
        { "throw e;", "(DeclarationStatement (Local_variable_declaration throw e) ;)" },
        { "this x;", "(DeclarationStatement (Local_variable_declaration this x) ;)" },
        { "this.x = 1;", "(ExpressionStatement (Assignment (Primary_expression this (Member_access . x)) = 1) ;)" },
        { "function twice = (int v) => v * 2;", "(DeclarationStatement (Local_variable_declaration function (Local_variable_declarator twice = (Lambda_expression (Anonymous_function_signature ( (Explicit_anonymous_function_parameter int v) )) (Right_arrow = >) (Multiplicative_expression v * 2)))) ;)" },
        // functions need a result type or void
        { "int Add(int a, int b) { return a + b; }", "(FunctionDeclarationStatement int (Method_declaration Add ( (Fixed_parameters (Arg_declaration int a) , (Arg_declaration int b)) ) (Block { (ReturnStatement return (Additive_expression a + b) ;) })))" },
        { "void Log(string s) => Print(s);", "(FunctionDeclarationStatement void (Method_declaration Log ( (Arg_declaration string s) ) (Right_arrow = >) (Primary_expression Print (Method_invocation ( s ))) ;))" },
        { "void Later();", "(FunctionDeclarationStatement void (Method_declaration Later ( ) ;))" },
        { "using System.Text.StringBuilder;", "(UsingClassDirective using (Namespace_or_type_name System . Text . StringBuilder) ;)" },
        // control flow
        { "{ }", "(Block { })" },
        { "while (x) f();", "(WhileStatement while ( x ) (ExpressionStatement (Primary_expression f (Method_invocation ( ))) ;))" },
        { "do x(); while (c);", "(DoStatement do (ExpressionStatement (Primary_expression x (Method_invocation ( ))) ;) while ( c ) ;)" },
        { "for (;;) { }", "(ForStatement for ( ; ; ) (Block { }))" },
        { "for (int i = 0, j = 1; i < j; i++, j--) x();", "(ForStatement for ( (Local_variable_declaration int (Local_variable_declarator i = 0) , (Local_variable_declarator j = 1)) ; (Relational_expression i < j) ; (For_iterator (Primary_expression i ++) , (Primary_expression j --)) ) (ExpressionStatement (Primary_expression x (Method_invocation ( ))) ;))" },
        { "foreach (var e in list) x(e);", "(ForeachStatement foreach ( var e in list ) (ExpressionStatement (Primary_expression x (Method_invocation ( e ))) ;))" },
        { "if (c) { int x = 1; } else y();", "(IfStatement if ( c ) (Block { (DeclarationStatement (Local_variable_declaration int (Local_variable_declarator x = 1)) ;) }) else (ExpressionStatement (Primary_expression y (Method_invocation ( ))) ;))" },
        { "switch (v) { case 1: case 2: a(); break; default: b(); break; }", "(SwitchStatement switch ( v ) { (Switch_section (Switch_label case 1 :) (Switch_label case 2 :) (Statement_list (ExpressionStatement (Primary_expression a (Method_invocation ( ))) ;) (BreakStatement break ;))) (Switch_section (Switch_label default :) (Statement_list (ExpressionStatement (Primary_expression b (Method_invocation ( ))) ;) (BreakStatement break ;))) })" },
        { "continue; return; return 1; ;", "(Statement_list (ContinueStatement continue ;) (ReturnStatement return ;) (ReturnStatement return 1 ;) ;)" },
    };

    /// <summary>
    /// Two names side by side fit a type and a variable, so "goto done;" and "throw e;" come out as
    /// declarations, just like "a b;". "this.x = 1;" does not fit that form and stays an
    /// expression. Right_arrow holds '=' and '&gt;' as two leaves, and nested type lists close with
    /// two '&gt;' tokens, because the lexer has no joined token for either pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Statements_parse_to_their_shapes(string text, string shape)
    {
        var parsed = GrammarKit.Parse(text);
        Assert.Equal(shape, parsed.Shape);
        // A shape can look right after a silent repair, so the listeners must have heard nothing.
        Assert.Empty(parsed.Errors);
        // The start rule does not insist on reaching the end, so a list that stopped early would
        // still parse without an error. The unread token proves that the whole text was used.
        Assert.Equal("<EOF>", parsed.Next.Text);
    }

    /// <summary>Broken statement lists: the recovered shape, its error leaves, and whether the listeners heard of it.</summary>
    public static TheoryData<string, string, string[]> Recovery => new()
    {
        { "int x = 1", "(DeclarationStatement (Local_variable_declaration int (Local_variable_declarator x = 1)) !<missing ';'>)", ["<missing ';'>"] },
        { "{ x = 1;", "(Block { (ExpressionStatement (Assignment x = 1) ;) !<missing '}'>)", ["<missing '}'>"] },
        { "x = 1 // no end", "(ExpressionStatement (Assignment x = 1) !<missing ';'>)", ["<missing ';'>"] },
        // nothing can follow the top-level list, so two bad tokens lose everything
        { "} } x = 1;", "(Statement_list !} !} !x != !1 !;)", ["}", "}", "x", "=", "1", ";"] },
        // one bad token before a good statement is skipped alone
        { ") x = 1;", "(Statement_list !) (ExpressionStatement (Assignment x = 1) ;))", [")"] },
        { "# x\ny = 1;", "(Statement_list !# (ExpressionStatement (Assignment y = 1) ;))", ["#"] },
        { "{ a = 1;\n# y\nb = 2; }", "(Statement_list (Block { (ExpressionStatement (Assignment a = 1) ;) !#) (ExpressionStatement (Assignment b = 2) ;))", ["#"] },
        { "class Foo { }", "(Statement_list (Statement) !class !Foo (Block { }))", ["class", "Foo"] },
        { "try { } catch { }", "(Statement_list (Statement) !try (Block { }) (Statement) !catch (Block { }))", ["try", "catch"] },
        { "function f(int a) { }", "(Statement_list (DeclarationStatement (Local_variable_declaration function f) !<missing ';'>) (ExpressionStatement (Lambda_expression (Anonymous_function_signature ( (Explicit_anonymous_function_parameter int a) )) (Right_arrow) (Block { })) !<missing ';'>))", ["<missing ';'>", "<missing ';'>"] },
        { "a + b = c;", "(Statement_list (ExpressionStatement (Additive_expression a + b) !=) (ExpressionStatement c ;))", ["="] },
        { "a?.b;", "(Statement_list (ExpressionStatement (Expression) !<missing ';'>) (ExpressionStatement (Expression !a !? !.) !b ;))", ["<missing ';'>", "a", "?", ".", "b"] },
        { "x->y;", "(Statement_list (Statement) (Statement !x !->) (ExpressionStatement y ;))", ["x", "->"] },
        // the body of a condition is no place for a declaration: the type is read as a value
        { "if (c) int x = 1;", "(Statement_list (IfStatement if ( c ) (ExpressionStatement int !<missing ';'>)) (ExpressionStatement (Assignment x = 1) ;))", ["<missing ';'>"] },
    };

    /// <summary>
    /// Recovery can change which statement a token belongs to. In "{ a = 1;\n# y\nb = 2; }" the '#'
    /// closes the block early, b = 2 becomes a top-level statement, and the last brace is left
    /// unread without a leaf. In "function f(int a) { }" the first two words form a declaration
    /// that lacks its semicolon, and the rest is read as a lambda with an empty arrow, lacking a
    /// semicolon too. In "a + b = c;" the '=' takes the place of the semicolon, and c starts a
    /// statement of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recovery))]
    public void Syntax_errors_recover_with_error_leaves(string text, string shape, string[] leaves)
    {
        var parsed = GrammarKit.Parse(text);
        Assert.Equal(shape, parsed.Shape);
        // Leaves are compared in source order, and a made-up token counts like a discarded one.
        // These texts are what the script log later prints.
        Assert.Equal(leaves, parsed.ErrorLeaves);
        // The wording and number of messages are left open, since one message may cover several
        // leaves: "} } x = 1;" loses six tokens in one go.
        Assert.NotEmpty(parsed.Errors);
    }

    /// <summary>Errors that recovery mends without a leaf reach only the listeners.</summary>
    [Theory]
    [InlineData("switch (v) { case 1: }", "(SwitchStatement switch ( v ) { (Switch_section (Switch_label case 1 :) (Statement)) })")]
    [InlineData("// only a comment", "(Statement_list)")]
    public void Errors_without_leaves_reach_only_the_listeners(string text, string shape)
    {
        var parsed = GrammarKit.Parse(text);
        // The trace of the error is an empty node: a Statement without children in the switch
        // section, or an empty Statement_list for the comment.
        Assert.Equal(shape, parsed.Shape);
        Assert.Empty(parsed.ErrorLeaves);
        // One message is expected, and it is the only sign of trouble, because no leaf exists that
        // could be logged.
        Assert.Single(parsed.Errors);
    }

    /// <summary>A start rule stops at the first token that cannot continue it, silently.</summary>
    [Theory]
    [InlineData("x = 1; } y = 2;", ScriptStartRule.StatementList, "(ExpressionStatement (Assignment x = 1) ;)", "}")]
    [InlineData("x = 1; ) y = 2;", ScriptStartRule.StatementList, "(ExpressionStatement (Assignment x = 1) ;)", ")")]
    [InlineData("x = 1;\n# y\nz = 2;", ScriptStartRule.StatementList, "(ExpressionStatement (Assignment x = 1) ;)", "#")]
    [InlineData("x = 5; y = 6", ScriptStartRule.Assignment, "(Assignment x = 5)", ";")]
    [InlineData("a + b", ScriptStartRule.Expression, "(Additive_expression a + b)", "<EOF>")]
    [InlineData("a + b )", ScriptStartRule.Expression, "(Additive_expression a + b)", ")")]
    [InlineData("x->y", ScriptStartRule.Expression, "x", "->")]
    public void Start_rules_stop_without_an_error(string text, ScriptStartRule rule, string shape, string next)
    {
        // The same characters can end differently under another start rule. As an expression
        // "x->y" stops quietly after x, while as the statement "x->y;" in the recovery rows it
        // leaves x and the arrow as error leaves.
        var parsed = GrammarKit.Parse(text, rule);
        Assert.Equal(shape, parsed.Shape);
        Assert.Empty(parsed.Errors);
        // The stopping token is still unread, so a caller can look at it to tell a finished text
        // from a cut-off one: "a + b" ends at <EOF>, "a + b )" at the parenthesis.
        Assert.Equal(next, parsed.Next.Text);
    }

    /// <summary>
    /// Stopping quietly is possible only where the rule could already end. After x an assignment
    /// still needs its operator, so "==" is an error here and not a stopping point.
    /// </summary>
    [Fact]
    public void Assignment_start_rule_needs_an_assignment_operator()
    {
        var parsed = GrammarKit.Parse("x == 5", ScriptStartRule.Assignment);
        Assert.Equal(["=="], parsed.ErrorLeaves);
        // The inner assertion returns the one message, so this line checks both that there was a
        // single error and that it names the operator.
        Assert.Contains("mismatched input '=='", Assert.Single(parsed.Errors));
    }
}
