using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>What a using directive leaves in the tree: it acted while the script was built.</summary>
public sealed class NoOpNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public override object? _Evaluate(ExecutionContext context) => null;
}
