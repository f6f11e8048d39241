using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>A constant read once when the tree was built.</summary>
public sealed class LitteralNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public object? value;

    public override object? _Evaluate(ExecutionContext context) => value;
}
