/*
 * Carries one function parameter: optional type, name and default-value expression.
 */
namespace Tamber.AST;

public sealed class FunctionParam
{
    public Type? paramType;
    public string? identifier;
    public ASTNode? defaultValue;
}
