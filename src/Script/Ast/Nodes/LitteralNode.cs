using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>A constant read once when the tree was built.</summary>
public sealed class LitteralNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public object? value;

    public override object? _Evaluate(ExecutionContext context) => value;

    // nothing to log: reading a constant cannot fail
    internal override ScriptValue EvaluateValue(ExecutionContext context) => ScriptValue.Of(value);
}
