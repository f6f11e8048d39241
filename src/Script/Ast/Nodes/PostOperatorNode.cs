/*
 * Reads the operand, stores it changed by one through the operand's own Set, and yields the first
 * reading: with x at 5, x++ stores 6 and yields 5.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>x++ and x--: store the changed value, yield the one read before.</summary>
public sealed class PostOperatorNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    /// <summary>
    /// Boxed once and shared by these nodes, so no run has to box it again.
    /// </summary>
    private static readonly object _one = 1;

    public string? operatorStr;
    public ASTNode? expression;

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var value = EvaluateRequired(expression, context, "operand");
        if (operatorStr == "++") expression!.Set(TypeConversions.Operation(value, _one, BinaryOperator.Add, "+"), context);
        else if (operatorStr == "--") expression!.Set(TypeConversions.Operation(value, _one, BinaryOperator.Subtract, "-"), context);
        return value;
    }
}
