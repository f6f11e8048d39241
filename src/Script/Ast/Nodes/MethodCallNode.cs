/*
 * Evaluates the arguments, then the callee, and calls a script callable directly or a host method
 * by reflection. The first host call resolves the overload and keeps it with its parameters and
 * limit flags; later calls only fit their arguments to it. The receiver travels through
 * context.callerInstance, which MemberAccessNode sets while the method expression is evaluated.
 * Host calls are checked against ScriptLimits before the invocation and charged after it.
 */
using System.Reflection;
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// A call of a script function or of a host method group. The host overload is chosen at the
/// node's first call and kept for every later call, whatever the arguments then are.
/// </summary>
public sealed class MethodCallNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? method;
    public readonly List<ASTNode?> parametters = [];
    public MethodInfo? _methodInfo;
    private ParameterInfo[]? _parameters;
    private bool _takesSizes;
    private bool _walksReceiver;
    private bool _buildsText;

    public override string? ErrorContext =>
        (_methodInfo?.ToString() ?? "Unresolved Method") + " Params(" + parametters.Count + ")";

    public override object? _Evaluate(ExecutionContext context)
    {
        var values = parametters.Count == 0 ? [] : new object?[parametters.Count];
        for (int i = 0; i < values.Length; i++) values[i] = EvaluateRequired(parametters[i], context, "argument");

        // Must follow the arguments: in a.F(b.G()) the inner call sets context.callerInstance to
        // b, and evaluating a.F last puts it back to a before the target is read below.
        var callee = EvaluateRequired(method, context, "method");
        if (callee is ICallable callable)
        {
            Exception? failure;
            try
            {
                return callable.Call(context.ScriptContext, values);
            }
            catch (Exception e)
            {
                failure = e;
            }

            // Raised outside the handler so that nested failing calls do not pile up on the stack.
            throw new ScriptException("Script function call failed " + callable + " with parametters " + TypeList(values), failure);
        }

        if (callee == null) throw new ScriptException("Unresolved Method on null with parametters " + TypeList(values));
        if (callee is not MethodDesc group)
        {
            throw new ScriptException("Unresolved Method on " + callee + " with parametters " + TypeList(values));
        }

        if (group.overloads.Count == 0) throw new ScriptException("Missing Method " + group);
        if (_methodInfo == null)
        {
            // Explicit type arguments are stored on the member access that names the method; any
            // other callee expression supplies none.
            var generic = (method as MemberAccessNode)?.genericParametters;
            _methodInfo = group.resolveMethod(TypeConversions.GetTypes(values), generic, null);
            if (_methodInfo == null)
            {
                throw new ScriptException("Unresolved Signature " + group + " with parametters " + TypeList(values));
            }

            _parameters = _methodInfo.GetParameters();
            // These flags depend only on the chosen method, so they are worked out once along with
            // it.
            _takesSizes = ScriptLimits.TakesSizes(_methodInfo.DeclaringType);
            _walksReceiver = _takesSizes && ScriptLimits.WalksReceiver(_methodInfo);
            _buildsText = _methodInfo.DeclaringType == typeof(string) && _methodInfo.ReturnType == typeof(string);
        }

        var args = TypeConversions.BuildArguments(_parameters!, values);
        var target = _methodInfo.IsStatic ? null : context.callerInstance;
        if (_takesSizes) ScriptLimits.CheckSizeArguments(_methodInfo.DeclaringType!, args);
        // Needs the converted arguments, and must run before Invoke so that a text result is
        // judged before it is built.
        if (_buildsText) ScriptLimits.CheckTextResult(_methodInfo, target, args);
        Exception? hostFailure;
        long allocatedBefore = ScriptLimits.AllocatedSoFar();
        try
        {
            // DoNotWrapExceptions lets the host's own exception through instead of a
            // TargetInvocationException; without it the ScriptLimitException handler below would
            // not match.
            var result = _methodInfo.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
            ScriptLimits.Built(ScriptLimits.AllocatedSoFar() - allocatedBefore);
            // The receiver is passed as work only for methods flagged as walking it; the arguments
            // are passed either way.
            if (_takesSizes) ScriptLimits.ChargeWork(_walksReceiver ? target : null, args);
            return result;
        }
        catch (ScriptLimitException)
        {
            // Kept as it is, because the general handler below would turn it into an ordinary call
            // failure.
            throw;
        }
        catch (Exception e)
        {
            hostFailure = e;
        }

        throw new ScriptException("Method call failed " + group + " with parametters " + TypeList(values), hostFailure);
    }
}
