using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>A list read by its parent (arguments, initializers); never evaluated on its own.</summary>
public sealed class ExpressionsListNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public readonly List<ASTNode?> expressions = [];

    public override bool MuteErrors => true;

    public override object? _Evaluate(ExecutionContext context) =>
        throw new NotImplementedException("A list of expressions cannot be evaluated on its own");
}
