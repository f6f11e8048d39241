using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>A host type named in the script; evaluates to the type object.</summary>
public sealed class TypeNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public Type? baseType;

    public override object? _Evaluate(ExecutionContext context) => baseType;
}
