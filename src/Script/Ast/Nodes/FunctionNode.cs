using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// A script function. Calls run under the root scope of the calling script context, so a
/// function sees its parameters, its locals and the root's variables, never its caller's.
/// </summary>
public sealed class FunctionNode(ParserRuleContext? ctx) : ASTNode(ctx), ICallable
{
    public Type? returnType;
    public FunctionParam[] parametters = [];
    public ASTNode? statements;

    /// <summary>The body is one expression (`=>` form): its value is the call's result.</summary>
    public bool expressionBody;

    public override object? _Evaluate(ExecutionContext context) => this;

    public object? Call(ScriptContext context, object?[] paramsValues)
    {
        ScriptLimits.EnterCall();
        try
        {
            var scope = context.RootScope.CreateSubContext(true, true);
            for (int i = 0; i < parametters.Length; i++)
            {
                var p = parametters[i];
                object? value;
                if (i < paramsValues.Length)
                {
                    value = p.paramType == null ? paramsValues[i] : TypeConversions.ConvertType(paramsValues[i], p.paramType);
                }
                else
                {
                    value = p.defaultValue != null
                        ? p.defaultValue.Evaluate(scope)
                        : throw new ScriptException("Null reference: no value for parameter " + (p.identifier ?? "Anonymous"));
                }

                scope.DeclareVariable(new LocalVariable(p.identifier ?? "", p.paramType, value));
            }

            object? result;
            if (expressionBody)
            {
                result = statements?.Evaluate(scope);
            }
            else
            {
                statements?.Evaluate(scope);
                result = scope.ReturnValue;
            }

            return returnType == null ? result : TypeConversions.ConvertType(result, returnType);
        }
        finally
        {
            ScriptLimits.ExitCall();
        }
    }

    public override string ToString() =>
        (returnType?.FullName ?? "void") + " function("
        + string.Join(", ", parametters.Select(p => (p.paramType?.FullName ?? "null") + " " + (p.identifier ?? "Anonymous")))
        + ")";
}
