namespace Tamber.AST;

/// <summary>What every node of a compiled script can be asked to do.</summary>
public abstract class ASTNodeBase
{
    public abstract object? _Evaluate(ExecutionContext context);

    public abstract object? _Set(object? value, ExecutionContext context);
}
