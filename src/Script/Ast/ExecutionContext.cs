namespace Tamber.AST;

/// <summary>
/// One scope of a running script: its variables and the break, continue and return flags that
/// statement nodes look at after each step.
/// </summary>
public sealed class ExecutionContext
{
    public object? callerInstance;
    private readonly ExecutionContext? _parentContext;
    private Dictionary<string, LocalVariable>? _localVariables;
    private readonly bool _loopContext;
    private readonly bool _callContext;
    private readonly ScriptContext _parentScriptContext;
    private bool _break;
    private bool _continue;
    private object? _returnValue;

    private static long _scopesMade;

    public ExecutionContext(ScriptContext parentContext)
    {
        _parentScriptContext = parentContext;
        Id = ++_scopesMade;
    }

    private ExecutionContext(ExecutionContext parent, bool loop, bool call)
    {
        Id = ++_scopesMade;
        _parentContext = parent;
        _parentScriptContext = parent._parentScriptContext;
        _loopContext = loop;
        _callContext = call;
    }

    public ScriptContext ScriptContext => _parentScriptContext;

    /// <summary>Tells scopes apart without holding on to them (a node remembers where it looked a name up).</summary>
    internal long Id { get; }

    public ExecutionContext? Parent => _parentContext;

    public ExecutionContext CreateSubContext(bool loop, bool call) => new(this, loop, call);

    public ExecutionContext Top
    {
        get
        {
            var scope = this;
            while (scope._parentContext != null) scope = scope._parentContext;
            return scope;
        }
    }

    public bool NeedBreak => _break || _continue;

    public bool BreakRequested => _break;

    public bool ContinueRequested => _continue;

    public object? ReturnValue => _returnValue;

    public void Break()
    {
        for (var scope = this; scope != null; scope = scope._parentContext)
        {
            scope._break = true;
            if (scope._loopContext) return;
        }
    }

    public void Continue()
    {
        for (var scope = this; scope != null; scope = scope._parentContext)
        {
            scope._continue = true;
            if (scope._loopContext) return;
        }
    }

    public void Return(object? val)
    {
        for (var scope = this; scope != null; scope = scope._parentContext)
        {
            scope._break = true;
            if (scope._callContext)
            {
                scope._returnValue = val;
                return;
            }
        }
    }

    public void ResumeLoop() => _continue = false;

    public void ResetFlowControl()
    {
        _break = false;
        _continue = false;
        _returnValue = null;
    }

    /// <summary>
    /// Changes at every declaration in any scope: a name found before may now be found elsewhere.
    /// 64 bits, as one run may declare more than 2^32 times (its budget counts iterations, not
    /// declarations) and a count that came round again would pass a stale memory as fresh.
    /// </summary>
    internal static long DeclarationVersion { get; private set; }

    public void DeclareVariable(LocalVariable variable)
    {
        DeclarationVersion++;
        var scope = variable.identifier.StartsWith('$') ? Top : this;
        scope._localVariables ??= new Dictionary<string, LocalVariable>(StringComparer.Ordinal);
        scope._localVariables[variable.identifier] = variable;
    }

    public LocalVariable? GetVariable(string identifier)
    {
        for (var scope = this; scope != null; scope = scope._parentContext)
        {
            if (scope._localVariables != null && scope._localVariables.TryGetValue(identifier, out var found)) return found;
        }

        return null;
    }

    /// <summary>This scope's own variable of that name, without looking outward.</summary>
    public LocalVariable? GetOwnVariable(string identifier) =>
        _localVariables != null && _localVariables.TryGetValue(identifier, out var found) ? found : null;
}
