/*
 * Checks the parse tree the generated parser hands to the rest of the program: how nodes store
 * children, how visitors and listeners are dispatched, and what a node looks like after a failed
 * prediction. Tests parse a short script through GrammarKit, pick a node by type and then call it
 * directly or walk the tree. The small visitors and listeners at the end record what reaches them,
 * some through the typed interfaces and some through the generic ones alone. That contrast shows
 * when a node falls back to generic handling.
 */
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;

namespace Korvessa.Script.Tests;

public class ParseTreeTests
{
    /// <summary>
    /// The inputs are chosen to reach different child counts: short nodes, a call with five
    /// arguments and a statement with a syntax error.
    /// </summary>
    [Theory]
    [InlineData("while (x) f();")]
    [InlineData("a = b + c * d; if (a) { } else g(1, 2, 3, 4, 5);")]
    [InlineData("x = ;")]
    public void Every_node_reads_its_children_by_position_as_its_child_list_holds_them(string text)
    {
        var nodes = new List<ParserRuleContext>();
        void Collect(ParserRuleContext node)
        {
            nodes.Add(node);
            // A node without children may have a null list, which is read here as empty. Leaves
            // are skipped because they are not rule contexts.
            foreach (var child in node.children ?? []) if (child is ParserRuleContext rule) Collect(rule);
        }

        Collect(GrammarKit.Parse(text).Tree);
        foreach (var node in nodes)
        {
            var list = node.children ?? [];
            Assert.Equal(list.Count, node.ChildCount);
            // Identity is compared, not equality, so positional access has to return the very
            // object the list holds.
            for (int i = 0; i < list.Count; i++) Assert.Same(list[i], node.GetChild(i));
            // Positions just outside the range, -1 and the count itself, must give null and not
            // throw.
            Assert.Null(node.GetChild(-1));
            Assert.Null(node.GetChild(list.Count));
        }

        // the compact storage is the one met
        Assert.Contains(nodes, n => ReferenceEquals(n.children, n) && n.ChildCount == 1);
        // A compact node serves as its own child list, so children refers back to the node. Both
        // the one-child and the wider form must occur, or the loop above would have passed without
        // testing them.
        Assert.Contains(nodes, n => ReferenceEquals(n.children, n) && n.ChildCount > 1);
    }

    [Fact]
    public void A_labelled_alternative_keeps_its_rule_index_and_dispatches_by_label()
    {
        var tree = GrammarKit.Parse("while (x) f();").Tree;
        var loop = GrammarKit.Find<CSharpParser.WhileStatementContext>(tree)!;
        Assert.Equal(CSharpParser.RULE_simple_embedded_statement, loop.RuleIndex);
        Assert.Equal("WhileStatement", loop.Accept(new NamingVisitor()));
        // The dump takes its name from the rule index and so prints the rule, while Accept above
        // goes by the label.
        Assert.StartsWith("simple_embedded_statement\n", ScriptSyntax.Dump(loop, verbose: false));
    }

    [Fact]
    public void Typed_visits_reach_rule_and_label_operations()
    {
        var visitor = new NamingVisitor();
        var tree = GrammarKit.Parse("int Add(int a) { return a; }").Tree;
        Assert.Equal("FunctionDeclarationStatement", tree.GetChild(0).Accept(visitor));
        Assert.Equal("Identifier", GrammarKit.Find<CSharpParser.IdentifierContext>(tree)!.Accept(visitor));
        Assert.Equal("LiteralExpression", GrammarKit.Find<CSharpParser.LiteralExpressionContext>(GrammarKit.Parse("1", ScriptStartRule.Expression).Tree)!.Accept(visitor));
    }

    [Fact]
    public void A_visitor_of_another_kind_gets_only_generic_visits()
    {
        var visitor = new CountingGenericVisitor();
        var tree = GrammarKit.Parse("while (x) f();").Tree;
        // This visitor lacks the typed interface, so Accept can only hand the node to
        // VisitChildren. That override does not descend, hence exactly one visit for the whole
        // loop.
        GrammarKit.Find<CSharpParser.WhileStatementContext>(tree)!.Accept(visitor);
        Assert.Equal(1, visitor.ChildVisits);
    }

    [Fact]
    public void Listeners_hear_typed_events_only_when_they_implement_the_typed_listener()
    {
        var tree = GrammarKit.Parse("while (x) f();").Tree;
        var typed = new LoopListener();
        ParseTreeWalker.Default.Walk(typed, tree);
        Assert.Equal(["enter while", "exit while"], typed.Heard);

        var loop = GrammarKit.Find<CSharpParser.WhileStatementContext>(tree)!;
        var generic = new GenericListener();
        // The node is called directly because a walker would also raise the every-rule and
        // terminal events, which this listener counts.
        loop.EnterRule(generic);
        loop.ExitRule(generic);
        Assert.Equal(0, generic.Calls);

        // the empty base listener does nothing at all
        ParseTreeWalker.Default.Walk(new CSharpParserBaseListener(), tree);
    }

    [Fact]
    public void Primary_expression_keeps_its_start_in_pe()
    {
        // For "a.b(1)" the field pe holds the node for a, while the member access and the call
        // follow as later children.
        var primary = GrammarKit.Find<CSharpParser.Primary_expressionContext>(GrammarKit.Parse("a.b(1)", ScriptStartRule.Expression).Tree)!;
        Assert.Same(primary.GetChild(0), primary.pe);
        Assert.IsType<CSharpParser.SimpleNameExpressionContext>(primary.pe);
    }

    [Fact]
    public void An_unpredictable_statement_leaves_the_base_node_with_its_error()
    {
        var tree = GrammarKit.Parse("class Foo { }").Tree;
        // IsType accepts the exact type alone, so a labelled subclass would fail here. Prediction
        // gave up before choosing an alternative, and the plain node was never replaced by a
        // labelled one.
        var stuck = Assert.IsType<CSharpParser.StatementContext>(tree.GetChild(0));
        Assert.IsType<NoViableAltException>(stuck.exception);
        Assert.Equal(CSharpParser.RULE_statement, stuck.RuleIndex);

        // a typed visitor falls back to visiting whatever children the base node holds
        Assert.Null(stuck.Accept(new NamingVisitor()));
        var listener = new LoopListener();
        stuck.EnterRule(listener);
        Assert.Empty(listener.Heard);
    }

    [Fact]
    public void Hidden_tokens_never_enter_the_tree()
    {
        var tree = GrammarKit.Parse("x /* c */ = // d\n 1;").Tree;
        // GetText joins the leaves, so a space or comment that had entered the tree would show up
        // in it.
        Assert.Equal("x=1;", tree.GetText());
        Assert.Equal(1, tree.Start.Line);
        Assert.Equal(2, tree.Stop.Line);
    }

    private sealed class NamingVisitor : CSharpParserBaseVisitor<string?>
    {
        public override string? VisitWhileStatement(CSharpParser.WhileStatementContext context) => "WhileStatement";

        public override string? VisitFunctionDeclarationStatement(CSharpParser.FunctionDeclarationStatementContext context) => "FunctionDeclarationStatement";

        public override string? VisitIdentifier(CSharpParser.IdentifierContext context) => "Identifier";

        public override string? VisitLiteralExpression(CSharpParser.LiteralExpressionContext context) => "LiteralExpression";

        /// <summary>
        /// Keeps the first name found among the children, so visiting an unlisted wrapper node
        /// returns the name of the first listed node below it. The overrides above do not descend,
        /// so nothing beneath them can add a name.
        /// </summary>
        protected override string? AggregateResult(string? aggregate, string? nextResult) => aggregate ?? nextResult;
    }

    private sealed class CountingGenericVisitor : AbstractParseTreeVisitor<int>
    {
        public int ChildVisits { get; private set; }

        public override int VisitChildren(IRuleNode node)
        {
            ChildVisits++;
            return 0;
        }
    }

    private sealed class LoopListener : CSharpParserBaseListener
    {
        public List<string> Heard { get; } = [];

        public override void EnterWhileStatement(CSharpParser.WhileStatementContext context) => Heard.Add("enter while");

        public override void ExitWhileStatement(CSharpParser.WhileStatementContext context) => Heard.Add("exit while");
    }

    private sealed class GenericListener : IParseTreeListener
    {
        public int Calls { get; private set; }

        public void VisitTerminal(ITerminalNode node) => Calls++;

        public void VisitErrorNode(IErrorNode node) => Calls++;

        public void EnterEveryRule(ParserRuleContext ctx) => Calls++;

        public void ExitEveryRule(ParserRuleContext ctx) => Calls++;
    }
}
