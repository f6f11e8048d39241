using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>a op b: short-circuit logic, is/as, ?? and the value operators.</summary>
public sealed class BinaryOperatorNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public string? operatorStr;
    public ASTNode? expressionA;
    public ASTNode? expressionB;
    private BinaryOperator _code;
    private bool _decoded;

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        switch (operatorStr)
        {
            case "&&":
                return TypeConversions.ReadTruth(A(context)) && TypeConversions.ReadTruth(B(context));
            case "||":
                return TypeConversions.ReadTruth(A(context)) || TypeConversions.ReadTruth(B(context));
            case "??":
                return A(context) ?? B(context);
            case "is":
            {
                var value = A(context);
                return TypeConversions.ConversionScore(value?.GetType(), TypeOperand(context)) < 6;
            }

            case "as":
            {
                var value = A(context);
                var type = TypeOperand(context);
                return TypeConversions.ConversionScore(value?.GetType(), type) > 5 ? null : TypeConversions.ConvertType(value, type);
            }

            default:
                if (!_decoded)
                {
                    _code = TypeConversions.OperatorCode(operatorStr ?? "");
                    _decoded = true;
                }

                var a = A(context);
                return TypeConversions.Operation(a, B(context), _code, operatorStr ?? "");
        }
    }

    private object? A(ExecutionContext context) => EvaluateRequired(expressionA, context, "left operand");

    private object? B(ExecutionContext context) => EvaluateRequired(expressionB, context, "right operand");

    private Type TypeOperand(ExecutionContext context) =>
        B(context) as Type ?? throw new ScriptException("The right side of " + operatorStr + " is not a type");
}
