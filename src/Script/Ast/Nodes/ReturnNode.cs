/*
 * Hands the value of the optional return expression, or null without one, to context.Return.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

public sealed class ReturnNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? returnValue;

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Return(returnValue?.Evaluate(context));
        return null;
    }
}
