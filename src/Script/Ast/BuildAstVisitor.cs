using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;
using static Tamber.Tamber.csharp_grammar.CSharpParser;

namespace Tamber.AST;

/// <summary>
/// Turns a parse tree into the tree of nodes that runs. Stateless: each step is a function of
/// its rule node, except that a using directive adds to the process-wide using table.
/// </summary>
public sealed partial class BuildAstVisitor : CSharpParserBaseVisitor<ASTNode?>
{
    private int _visitDepth;
    private int _deepestChild;

    /// <summary>
    /// Every visit records how deep the nodes it returns nest, so that a tree the evaluation could
    /// not walk without overflowing the stack is refused here, with its line.
    /// </summary>
    public override ASTNode? Visit(IParseTree tree)
    {
        // the stack itself is looked at every 32 levels: enough on a small stack, cheap on every visit
        if (++_visitDepth > ScriptLimits.MaxParseDepth || ((_visitDepth & 31) == 0 && !RuntimeHelpers.TryEnsureSufficientExecutionStack()))
        {
            throw ScriptLimits.TooDeep(LineOf(tree));
        }

        // A failed build is thrown away whole, so nothing needs undoing when a visit throws.
        int outerDeepest = _deepestChild;
        _deepestChild = 0;
        var node = base.Visit(tree);
        if (node != null) Nest(node, _deepestChild);
        _visitDepth--;
        _deepestChild = Math.Max(outerDeepest, node?.Height ?? 0);
        return node;
    }

    /// <summary>The runtime's walk over the children, reading them through the rule node's class rather than its interface.</summary>
    public override ASTNode? VisitChildren(IRuleNode node)
    {
        if (node is not ParserRuleContext rule) return base.VisitChildren(node);
        var result = DefaultResult;
        int count = rule.ChildCount;
        for (int i = 0; i < count; i++)
        {
            if (!ShouldVisitNextChild(node, result)) break;
            result = AggregateResult(result, rule.GetChild(i).Accept(this));
        }

        return result;
    }

    /// <summary>Gives a new node its height above its deepest child; a node passed up unchanged keeps its own.</summary>
    private static void Nest(ASTNode node, int deepestChild)
    {
        if (node.Height == 0) node.Height = deepestChild + 1;
        if (node.Height > ScriptLimits.MaxNestingDepth) throw ScriptLimits.TooDeep(node._lineNumber);
    }

    private static int LineOf(IParseTree tree) => tree switch
    {
        ParserRuleContext rule => rule.Start?.Line ?? 0,
        ITerminalNode leaf => leaf.Symbol?.Line ?? 0,
        _ => 0,
    };

    /// <summary>The nodes of type T under <paramref name="context"/>, depth first, not looking inside a match.</summary>
    public static List<T> FindChildren<T>(IParseTree context, List<T>? list = null)
    {
        list ??= [];
        for (int i = 0; i < context.ChildCount; i++)
        {
            var child = context.GetChild(i);
            if (child is T match) list.Add(match);
            else FindChildren(child, list);
        }

        return list;
    }

    private ASTNode? Child(IParseTree ctx, int index) =>
        index < ctx.ChildCount ? Visit(ctx.GetChild(index)) : null;

    private static string ChildText(IParseTree ctx, int index) =>
        index < ctx.ChildCount ? ctx.GetChild(index).GetText() : "";

    /// <summary>The host type of a node that must name a type.</summary>
    private static Type? RequireType(ASTNode? node, IParseTree source) =>
        node is TypeNode typeNode ? typeNode.baseType : throw new ScriptException("Not a type: " + source.GetText());

    private static void AppendFlattened(List<ASTNode?> list, ASTNode? node)
    {
        if (node is ExpressionsListNode nested) list.AddRange(nested.expressions);
        else list.Add(node);
    }
}
