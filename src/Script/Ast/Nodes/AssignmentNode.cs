/*
 * Stores a value through the target node's Set, for a compound operator after combining it with
 * the target's current value, and returns what Set returns.
 */
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>= and the compound assignments; the right side is evaluated first.</summary>
public sealed class AssignmentNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public string? operatorStr;
    public ASTNode? variable;
    public ASTNode? expression;
    private string? _valueOperator;

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        // Only a plain = to an identifier takes the value as a ScriptValue and lets the name node
        // box it; other cases, a missing expression among them, go through EvaluateRequired.
        var value = variable is IdentifierNode name && operatorStr == "=" && expression != null
            ? name.BoxForStore(expression.EvaluateValue(context), context)
            : EvaluateRequired(expression, context, "assigned value");
        var target = variable ?? throw new ScriptException("Null reference: nothing to assign to");
        switch (operatorStr)
        {
            case "=":
                return target.Set(value, context);
            case "+=":
            case "-=":
            case "*=":
            case "/=":
            case "&=":
            case "|=":
                var current = target.Evaluate(context);
                // Drops the trailing =, so += becomes +; the result is kept, so operatorStr must
                // not change after the first run.
                _valueOperator ??= operatorStr[..^1];
                return target.Set(TypeConversions.Operation(current, value, _valueOperator), context);
            default:
                throw new ScriptException("Unhandled operator " + operatorStr);
        }
    }
}
