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
    private BinaryOperatorNode[]? _chain;

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        if (_chain is null) return Combine(A(context), context);

        // a + b + c + ...: one loop over the links instead of a nested evaluation per term
        var value = _chain[0].A(context);
        foreach (var link in _chain) value = link.Combine(value, context);
        return value;
    }

    /// <summary>Makes this node, the last link of <paramref name="links"/> (first link first), evaluate the whole chain.</summary>
    internal void EvaluateAsChain(BinaryOperatorNode[] links) => _chain = links;

    /// <summary>This operator applied to its left operand's value and its right operand.</summary>
    private object? Combine(object? a, ExecutionContext context)
    {
        switch (operatorStr)
        {
            case "&&":
                return TypeConversions.ReadTruth(a) && TypeConversions.ReadTruth(B(context));
            case "||":
                return TypeConversions.ReadTruth(a) || TypeConversions.ReadTruth(B(context));
            case "??":
                return a ?? B(context);
            case "is":
                return TypeConversions.ConversionScore(a?.GetType(), TypeOperand(context)) < 6;
            case "as":
            {
                var type = TypeOperand(context);
                return TypeConversions.ConversionScore(a?.GetType(), type) > 5 ? null : TypeConversions.ConvertType(a, type);
            }

            default:
                if (!_decoded)
                {
                    _code = TypeConversions.OperatorCode(operatorStr ?? "");
                    _decoded = true;
                }

                return TypeConversions.Operation(a, B(context), _code, operatorStr ?? "");
        }
    }

    private object? A(ExecutionContext context) => EvaluateRequired(expressionA, context, "left operand");

    private object? B(ExecutionContext context) => EvaluateRequired(expressionB, context, "right operand");

    private Type TypeOperand(ExecutionContext context) =>
        B(context) as Type ?? throw new ScriptException("The right side of " + operatorStr + " is not a type");
}
