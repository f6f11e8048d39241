using Antlr4.Runtime;
using Korvessa.Engine;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// Base of every node. Errors climbing through <see cref="Evaluate"/> and <see cref="Set"/> are
/// logged once per enclosing node, innermost first, and raised again unchanged.
/// </summary>
public abstract class ASTNode : ASTNodeBase
{
    public int _lineNumber;

    /// <summary>How many levels of nodes this one heads, counted when the tree is built.</summary>
    internal int Height { get; set; }

    protected ASTNode(ParserRuleContext? ctx)
    {
        _lineNumber = ctx?.Start?.Line ?? 0;
    }

    public virtual string? ErrorContext => null;

    public virtual bool MuteErrors => false;

    public override object? _Evaluate(ExecutionContext context) =>
        throw new ScriptException("Cannot evaluate " + GetType().FullName);

    public override object? _Set(object? value, ExecutionContext context) =>
        throw new ScriptException("Cannot set " + GetType().FullName);

    // Errors are logged from exception filters: the stack is not unwound and nothing is
    // rethrown per node, so an error deep in nested calls climbs in a single pass.
    public object? Evaluate(ExecutionContext context)
    {
        try
        {
            return _Evaluate(context);
        }
        catch (Exception) when (LogFailure("Evaluating"))
        {
            throw;
        }
    }

    /// <summary>
    /// <see cref="Evaluate"/> for a parent that computes with the value: a node that can keeps a
    /// number unboxed. The errors are logged as <see cref="Evaluate"/> logs them.
    /// </summary>
    internal virtual ScriptValue EvaluateValue(ExecutionContext context) => ScriptValue.Of(Evaluate(context));

    public object? Set(object? value, ExecutionContext context)
    {
        try
        {
            return _Set(value, context);
        }
        catch (Exception) when (LogFailure("Setting"))
        {
            throw;
        }
    }

    protected bool LogFailure(string what)
    {
        logError(string.Format("Script error at line {0} " + what + " {1}", _lineNumber, GetType().Name));
        return false;
    }

    public void logError(string err)
    {
        if (MuteErrors) return;
        var extra = ErrorContext;
        if (!string.IsNullOrEmpty(extra)) err += " : " + extra;
        Log.Error(err);
    }

    public static string SafeTostring(object? val, string defVal) => val?.ToString() ?? defVal;

    public static string TypeList(object?[] paramsValues) =>
        "(" + string.Join(", ", paramsValues.Select(v => v?.GetType().FullName ?? "null")) + ")";

    public static string ToStringList<T>(IEnumerable<T> values) =>
        "(" + string.Join(", ", values.Select(v => SafeTostring(v, "null"))) + ")";

    /// <summary>Evaluates an optional child; an absent one is a null-reference error.</summary>
    protected static object? EvaluateRequired(ASTNode? node, ExecutionContext context, string what) =>
        node is null ? throw new ScriptException("Null reference: missing " + what) : node.Evaluate(context);
}
