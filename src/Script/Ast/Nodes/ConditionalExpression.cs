/*
 * Tests the condition with ReadTruth and returns the value of the chosen side.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>c ? a : b; only the chosen side is evaluated.</summary>
public sealed class ConditionalExpression(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? condition;
    public ASTNode? trueExpression;
    public ASTNode? falseExpression;

    /// <summary>
    /// A missing branch raises an error only when it is the one chosen.
    /// </summary>
    public override object? _Evaluate(ExecutionContext context) =>
        TypeConversions.ReadTruth(EvaluateRequired(condition, context, "condition"))
            ? EvaluateRequired(trueExpression, context, "true branch")
            : EvaluateRequired(falseExpression, context, "false branch");
}
