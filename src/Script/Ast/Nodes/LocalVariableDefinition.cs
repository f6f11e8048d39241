/*
 * Works out a variable's starting value and declares it in the given context, yielding null
 * itself.
 */
using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>Declares a variable in the current scope; the initializer runs before the declaration.</summary>
public sealed class LocalVariableDefinition(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public Type? variableType;
    public string identifier = "";
    public ASTNode? initializer;

    public override object? _Evaluate(ExecutionContext context)
    {
        object? value;
        if (initializer != null)
        {
            value = initializer.Evaluate(context);
            // An untyped variable keeps the initializer's value as it came.
            if (variableType != null) value = TypeConversions.ConvertType(value, variableType);
        }
        else
        {
            // A value type cannot hold null, so it starts from a default instance; reference types
            // and untyped variables start as null.
            value = variableType is { IsValueType: true } ? TypeConversions.DefaultInstance(variableType) : null;
        }

        context.DeclareVariable(new LocalVariable(identifier, variableType, value));
        return null;
    }
}
