/*
 * Evaluates the operand and converts its value to castType through TypeConversions.ConvertType.
 */
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

public sealed class CastOperatorNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public Type? castType;
    public ASTNode? expression;

    public override string? ErrorContext => "CastType: " + (castType?.FullName ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var value = EvaluateRequired(expression, context, "cast operand");
        // The operand has already run here, so its side effects happen even when the type is
        // unresolved.
        return castType == null
            ? throw new ScriptException("Cast to an unresolved type")
            : TypeConversions.ConvertType(value, castType);
    }
}
