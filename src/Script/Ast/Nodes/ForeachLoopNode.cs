/*
 * Walks an IEnumerable in a single loop scope shared by all passes, storing each element in the
 * same variable before the body runs.
 */
using System.Collections;
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>foreach over any sequence; elements are stored into the loop variable unconverted.</summary>
public sealed class ForeachLoopNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public LocalVariableDefinition? localVariable;
    public ASTNode? collection;
    public ASTNode? statements;

    public override object? _Evaluate(ExecutionContext context)
    {
        var scope = context.CreateSubContext(true, false);
        localVariable?.Evaluate(scope);
        var sequence = EvaluateRequired(collection, scope, "foreach collection") as IEnumerable
            ?? throw new ScriptException("foreach needs a sequence to walk");
        var variable = localVariable == null ? null : scope.GetVariable(localVariable.identifier);
        foreach (var element in sequence)
        {
            ScriptLimits.Step();
            variable?.SetValue(element);
            statements?.Evaluate(scope);
            // Return sets the break flag too, so it also ends the walk. ResumeLoop clears only the
            // continue flag, which would otherwise still be set in the next pass.
            bool stop = scope.BreakRequested;
            scope.ResumeLoop();
            if (stop) break;
        }

        return null;
    }
}
