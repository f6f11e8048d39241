/*
 * Evaluates the switch value once in a scope of its own, then walks the sections in order, running
 * statements until the break flag shows on that scope.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>A switch: enters the first matching section and falls through until break.</summary>
public sealed class SwitchBlockNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? conditionExpression;
    public readonly List<SwitchSection> sections = [];

    public override object? _Evaluate(ExecutionContext context)
    {
        var scope = context.CreateSubContext(true, false);
        var value = EvaluateRequired(conditionExpression, scope, "switch value");
        bool fallThrough = false;
        foreach (var section in sections)
        {
            if (fallThrough || section.CanEnter(value, scope))
            {
                // Each body runs in a child of scope while the flag is read on scope itself, so a
                // break raised inside must be visible there.
                section.statements?.Evaluate(scope.CreateSubContext(false, false));
                if (scope.NeedBreak) break;
                fallThrough = true;
            }
            else
            {
                fallThrough = false;
            }
        }

        return null;
    }
}
