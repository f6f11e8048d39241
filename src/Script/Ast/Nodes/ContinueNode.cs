/*
 * Flags scopes outward as continuing, up to the nearest loop scope.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

public sealed class ContinueNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public override object? _Evaluate(ExecutionContext context)
    {
        context.Continue();
        return null;
    }
}
