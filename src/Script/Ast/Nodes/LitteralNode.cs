using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>A constant read once when the tree was built.</summary>
public sealed class LitteralNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public object? value;

    public override object? _Evaluate(ExecutionContext context) => value;

    // read as a value once (the field is only set while the tree is built)
    private ScriptValue _asValue;
    private object? _readValue;
    private bool _read;

    // nothing to log: reading a constant cannot fail
    internal override ScriptValue EvaluateValue(ExecutionContext context)
    {
        if (!_read || !ReferenceEquals(_readValue, value))
        {
            _asValue = ScriptValue.Of(value);
            _readValue = value;
            _read = true;
        }

        return _asValue;
    }
}
