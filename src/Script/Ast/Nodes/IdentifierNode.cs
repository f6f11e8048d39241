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
        if (context.Id == _lookupScope && _lookupVersion == ExecutionContext.DeclarationVersion) return _lookupVariable;
        _lookupVariable = context.GetVariable(name);
        _lookupScope = context.Id;
        _lookupVersion = ExecutionContext.DeclarationVersion;
        if (_lookupVariable != null && !_listedForCleanup)
        {
            // the variable holds its value: a kept tree must not keep a finished run's values
            ScriptContext.AddToCLeanupList(this);
            _listedForCleanup = true;
        }

        return _lookupVariable;
    }

    public void Cleanup()
    {
        _lookupScope = 0;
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
