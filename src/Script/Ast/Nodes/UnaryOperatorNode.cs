/*
 * Evaluates the operand first and then picks the operation by operator text; arithmetic goes
 * through the shared conversions, and only the increment and decrement forms write back to the
 * operand.
 */
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

public sealed class UnaryOperatorNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    /// <summary>
    /// Boxed once, so negating or stepping a value does not allocate a new box for the constant.
    /// </summary>
    private static readonly object _zero = 0;
    private static readonly object _one = 1;

    public string? operatorStr;
    public ASTNode? expression;

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var value = EvaluateRequired(expression, context, "operand");
        switch (operatorStr)
        {
            case "-":
                return TypeConversions.Operation(_zero, value, BinaryOperator.Subtract, "-");
            case "!":
                return !TypeConversions.ReadTruth(value);
            case "~":
                return ~TypeConversions.ReadInt64(value);
            case "++":
            case "--":
                // Prefix semantics: the new value is stored and also returned, so with x at 5, ++x
                // stores 6 and yields 6.
                var result = operatorStr == "++"
                    ? TypeConversions.Operation(value, _one, BinaryOperator.Add, "+")
                    : TypeConversions.Operation(value, _one, BinaryOperator.Subtract, "-");
                expression!.Set(result, context);
                return result;
            default:
                throw new ScriptException("Unknown unary operator " + operatorStr);
        }
    }
}
