using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// A name: "@name" and "a/b" paths are scene objects, "$name" a global of the top scope, then a
/// variable, a host type, and last a scene object of that name.
/// </summary>
public sealed class IdentifierNode(ParserRuleContext? ctx) : ASTNode(ctx), ICleanable
{
    public string name = "";

    // What kind of name this is, read from the text once.
    private enum NameKind { Unread, ScenePath, AtName, Global, Plain }

    private NameKind _kind;

    // What the name last meant in which scope: the variable found (or none), valid while nothing
    // was declared anywhere since; and the host type it named, valid while the tables are unchanged.
    private long _lookupScope;
    private long _lookupVersion;
    private LocalVariable? _lookupVariable;
    private bool _listedForCleanup;

    // A tree run again and again holds the variable weakly (a kept tree must not keep a finished run's
    // values), so that each run in the same scope finds it without a search.
    private WeakReference<LocalVariable>? _keptVariable;
    private bool _cleanedOnce;
    private bool _lookupFound;
    private Type? _lookupType;
    private int _typeVersion;

    public override string? ErrorContext => "Identifier: " + (name ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        switch (Kind)
        {
            case NameKind.AtName: return SceneBinding.Find(name[1..]) ?? throw InvalidScenePath();
            case NameKind.ScenePath: return SceneBinding.Find(name) ?? throw InvalidScenePath();
            case NameKind.Global: return context.Top.GetOwnVariable(name)?.currentValue;
        }

        var variable = FindVariable(context);
        if (variable != null) return variable.currentValue;

        var type = FindType();
        if (type != null) return type;

        return SceneBinding.Find(name) ?? throw new ScriptException("Invalid identifier " + name);
    }

    internal override ScriptValue EvaluateValue(ExecutionContext context)
    {
        // a variable already found in this scope during this run: nothing to look up, nothing can fail
        if (_lookupVariable is { } variable && context.Id == _lookupScope && _lookupVersion == ExecutionContext.DeclarationVersion
            && _kind == NameKind.Plain)
        {
            return ScriptValue.Of(variable.currentValue);
        }

        try
        {
            return ScriptValue.Of(_Evaluate(context));
        }
        catch (Exception) when (LogFailure("Evaluating"))
        {
            throw;
        }
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        if (Kind == NameKind.Global)
        {
            var top = context.Top;
            var global = top.GetOwnVariable(name);
            if (global == null)
            {
                top.DeclareVariable(new LocalVariable(name, typeof(object), value));
                return value;
            }

            return Store(global, value);
        }

        var variable = FindVariable(context) ?? throw new ScriptException("Cannot set " + name);
        return Store(variable, value);
    }

    /// <summary>
    /// The object to store for a computed value: the variable's own box when it already holds the same
    /// number, so a run that stores an unchanged result allocates nothing (a boxed number never changes).
    /// A value that came as an object is stored as that object: scripts can tell objects apart.
    /// </summary>
    internal object? BoxForStore(ScriptValue value, ExecutionContext context)
    {
        if (!value.IsNumber || value.IsBoxed) return value.ToObject();
        var current = Kind switch
        {
            NameKind.Global => context.Top.GetOwnVariable(name),
            NameKind.Plain => FindVariable(context),
            _ => null,
        };
        return value.SameNumberAs(current?.currentValue) ? current!.currentValue : value.ToObject();
    }

    /// <summary>Whether the name is read from a variable first (a plain name or a global), not a scene path.</summary>
    internal bool ReadsVariable => Kind is NameKind.Plain or NameKind.Global;

    /// <summary>
    /// The number the name's variable holds, unboxed; false when there is no such variable or it
    /// holds no number (then the name must be evaluated as a name). Cannot fail.
    /// </summary>
    internal bool TryReadNumber(ExecutionContext context, out long bits, out bool isReal)
    {
        var variable = Kind == NameKind.Global ? context.Top.GetOwnVariable(name) : FindVariable(context);
        switch (variable?.currentValue)
        {
            case long l: (bits, isReal) = (l, false); return true;
            case int i: (bits, isReal) = (i, false); return true;
            case double d: (bits, isReal) = (BitConverter.DoubleToInt64Bits(d), true); return true;
            default: (bits, isReal) = (0, false); return false;
        }
    }

    private NameKind Kind
    {
        get
        {
            if (_kind == NameKind.Unread)
            {
                _kind = name.StartsWith('@') ? NameKind.AtName
                    : name.Contains('/') ? NameKind.ScenePath
                    : name.StartsWith('$') ? NameKind.Global
                    : NameKind.Plain;
            }

            return _kind;
        }
    }

    private LocalVariable? FindVariable(ExecutionContext context)
    {
        if (context.Id == _lookupScope && _lookupVersion == ExecutionContext.DeclarationVersion)
        {
            // held strongly: found in this run already, or known to be absent
            if (_keptVariable is null) return _lookupVariable;
            if (!_lookupFound) return null;
            if (_keptVariable.TryGetTarget(out var kept)) return kept;
        }

        _lookupScope = context.Id;
        _lookupVersion = ExecutionContext.DeclarationVersion;
        var found = context.GetVariable(name);
        _lookupFound = found != null;
        if (_keptVariable != null)
        {
            if (found != null) _keptVariable.SetTarget(found);
            return found;
        }

        return found is null ? _lookupVariable = null : Remember(found);
    }

    private LocalVariable Remember(LocalVariable variable)
    {
        _lookupVariable = variable;
        if (!_listedForCleanup)
        {
            // the variable holds its value: the strong hold ends with the run
            ScriptContext.AddToCleanupListOnce(this);
            _listedForCleanup = true;
        }

        return variable;
    }

    /// <summary>
    /// Ends the run's strong hold. A tree run a second time is kept for more runs: from then on the
    /// name holds what it finds weakly only, and needs no cleaning.
    /// </summary>
    public void Cleanup()
    {
        if (_lookupVariable != null)
        {
            if (_cleanedOnce) _keptVariable = new WeakReference<LocalVariable>(_lookupVariable);
            else _lookupScope = 0;
            _cleanedOnce = true;
        }

        _lookupVariable = null;
        _listedForCleanup = false;
    }

    private Type? FindType()
    {
        int version = ScriptContext.UsingsVersion + ScriptHostTypes.Version;
        if (_lookupType != null && _typeVersion == version) return _lookupType;
        _lookupType = TypeConversions.ResolveType(name);
        _typeVersion = version;
        return _lookupType;
    }

    private static object? Store(LocalVariable variable, object? value)
    {
        var converted = variable.variableType == null ? value : TypeConversions.ConvertType(value, variable.variableType);
        variable.SetValue(converted);
        return converted;
    }

    private ScriptException InvalidScenePath() => new("Invalid scene path " + name);
}
