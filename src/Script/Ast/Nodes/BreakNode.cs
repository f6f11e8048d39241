/*
 * Flags scopes outward as broken, up to the nearest loop scope.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

public sealed class BreakNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public override object? _Evaluate(ExecutionContext context)
    {
        context.Break();
        return null;
    }
}
