/*
 * Runs the three loop forms in one child scope created per execution, so a variable from the for
 * initializer stays visible to condition, body and increment. Each pass goes through RunBody,
 * which counts a step, runs the body and reports whether a break was requested.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>while, for and do loops, all iterations sharing one loop scope.</summary>
public sealed class LoopNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public LoopType loopType;
    public ASTNode? initialization;
    public ASTNode? condition;
    public ASTNode? increment;
    public ASTNode? statements;

    public override object? _Evaluate(ExecutionContext context)
    {
        var scope = context.CreateSubContext(true, false);
        switch (loopType)
        {
            case LoopType.WhileLoop:
                while (TypeConversions.ReadTruth(EvaluateRequired(condition, scope, "loop condition")))
                {
                    if (RunBody(scope)) break;
                }

                break;
            case LoopType.ForLoop:
                initialization?.Evaluate(scope);
                // A for loop without a condition counts as true and goes on until its body stops
                // it.
                while (condition == null || TypeConversions.ReadTruth(condition.Evaluate(scope)))
                {
                    if (RunBody(scope)) break;
                    // Not reached on a break, since RunBody has then returned true.
                    increment?.Evaluate(scope);
                }

                break;
            case LoopType.DoWhileLoop:
                do
                {
                    if (RunBody(scope)) break;
                }
                while (TypeConversions.ReadTruth(EvaluateRequired(condition, scope, "loop condition")));
                break;
        }

        return null;
    }

    // Runs one iteration; true when the loop must stop.
    private bool RunBody(ExecutionContext scope)
    {
        // Counted before the body and even without one, so an empty endless loop still passes
        // through the limits.
        ScriptLimits.Step();
        statements?.Evaluate(scope);
        // Taken before ResumeLoop, so the answer does not depend on what that call changes in the
        // scope.
        bool stop = scope.BreakRequested;
        scope.ResumeLoop();
        return stop;
    }
}
