namespace Tamber.AST;

/// <summary>One label of a switch with the statements that follow it.</summary>
public sealed class SwitchSection
{
    public ASTNode? label;
    public bool isDefault;
    public ASTNode? statements;

    public bool CanEnter(object? expr, ExecutionContext context)
    {
        if (isDefault) return true;
        var value = label?.Evaluate(context);
        return TypeConversions.ReadTruth(TypeConversions.Operation(value, expr, "=="));
    }
}
