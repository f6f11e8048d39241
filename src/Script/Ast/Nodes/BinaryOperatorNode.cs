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
    private bool _valueOperator;
    private BinaryOperatorNode[]? _chain;

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");

    private ArithmeticProgram? _program;
    private byte _evaluations;
    private int _programMisses;

    public override object? _Evaluate(ExecutionContext context) =>
        (TryProgram(context, out var value) ? value : EvaluateChain(context)).ToObject();

    internal override ScriptValue EvaluateValue(ExecutionContext context)
    {
        if (TryProgram(context, out var value)) return value;
        try
        {
            return EvaluateChain(context);
        }
        catch (Exception) when (LogFailure("Evaluating"))
        {
            throw;
        }
    }

    /// <summary>The links this node evaluates, first link first: the whole chain, or itself alone.</summary>
    internal BinaryOperatorNode[] Links => _chain ?? [this];

    // an expression of numbers, variables and arithmetic runs as a flat program
    private bool TryProgram(ExecutionContext context, out ScriptValue value)
    {
        // built at the second evaluation: an expression evaluated once (most of a configuration) gains nothing from it
        if (_evaluations < 2 && ++_evaluations == 2) _program = ArithmeticProgram.Compile(this);

        value = default;
        if (_program is not { } program) return false;
        if (program.TryRun(context, out value)) return true;
        // operands that keep being something else (a text, a type): the program is only in the way
        if (++_programMisses >= 16) _program = null;
        return false;
    }

    /// <summary>Makes this node, the last link of <paramref name="links"/> (first link first), evaluate the whole chain.</summary>
    internal void EvaluateAsChain(BinaryOperatorNode[] links) => _chain = links;

    private ScriptValue EvaluateChain(ExecutionContext context)
    {
        if (_chain is null) return CombineValue(AValue(context), context);

        // a + b + c + ...: one loop over the links instead of a nested evaluation per term
        var value = _chain[0].AValue(context);
        foreach (var link in _chain) value = link.CombineValue(value, context);
        return value;
    }

    /// <summary>Value operators compute on unboxed numbers; the others take their operands as objects.</summary>
    private ScriptValue CombineValue(ScriptValue a, ExecutionContext context)
    {
        if (!_decoded)
        {
            _code = TypeConversions.OperatorCode(operatorStr ?? "");
            _valueOperator = operatorStr is not ("&&" or "||" or "??" or "is" or "as");
            _decoded = true;
        }

        if (!_valueOperator) return ScriptValue.Of(Combine(a.ToObject(), context));
        return TypeConversions.Operation(a, BValue(context), _code, operatorStr ?? "");
    }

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
                return TypeConversions.Operation(a, B(context), _code, operatorStr ?? "");
        }
    }

    private object? A(ExecutionContext context) => EvaluateRequired(expressionA, context, "left operand");

    private object? B(ExecutionContext context) => EvaluateRequired(expressionB, context, "right operand");

    private ScriptValue AValue(ExecutionContext context) =>
        expressionA is null ? throw new ScriptException("Null reference: missing left operand") : expressionA.EvaluateValue(context);

    private ScriptValue BValue(ExecutionContext context) =>
        expressionB is null ? throw new ScriptException("Null reference: missing right operand") : expressionB.EvaluateValue(context);

    private Type TypeOperand(ExecutionContext context) =>
        B(context) as Type ?? throw new ScriptException("The right side of " + operatorStr + " is not a type");
}
