using System.Reflection;
using Antlr4.Runtime;
using Korvessa.Engine;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// receiver.name: a field, a property, a method group (the receiver is recorded for the call),
/// or a scene object's component by type name. A type object as receiver means static access.
/// </summary>
public sealed class MemberAccessNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? variable;
    public string name = "";
    public Type[]? genericParametters;

    // The last look-up type and what it gave, so a node hit every frame does not search again.
    private Type? _cachedType;
    private object? _cachedMember;
    private Type? _checkedStatic;
    private int _checkedStaticVersion;
    private Type? _boundRuntime;
    private int _boundVersion;
    private Type? _boundType;

    // direct calls for the cached member, made once it was reached a few times
    private int _memberUses;
    private Func<object?>? _staticGetter;
    private Func<object, object, bool>? _fieldStore;

    public override string? ErrorContext
    {
        get
        {
            var text = name ?? "(null)";
            if (genericParametters != null) text += "<" + string.Join(", ", genericParametters.Select(t => t?.FullName ?? "null")) + ">";
            return text;
        }
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        if (variable == null) throw new ScriptException("Unresolved variable for member access " + name);
        var receiver = variable.Evaluate(context);
        var (lookupType, instance) = Receiver(receiver);

        switch (Member(lookupType))
        {
            case FieldInfo field:
                return field.GetValue(instance);
            case PropertyInfo property:
                if (instance is null && DirectReady()) _staticGetter ??= MemberAccessors.StaticGetter(property);
                return _staticGetter is { } get && instance is null ? MemberAccessors.Get(get) : property.GetValue(instance);
            case MethodDesc group:
                context.callerInstance = instance;
                return group;
        }

        if (instance is SceneObject sceneObject) return SceneBinding.FindComponent(sceneObject, name);
        throw new ScriptException("Invalid Member " + name + " on " + lookupType.FullName);
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        if (variable == null) throw new ScriptException("Unresolved variable for member access " + name);
        var receiver = variable.Evaluate(context);
        var (lookupType, instance) = Receiver(receiver);

        object? converted;
        switch (Member(lookupType))
        {
            case FieldInfo field:
                converted = TypeConversions.ConvertType(value, field.FieldType);
                if (instance != null && DirectReady()) _fieldStore ??= MemberAccessors.InstanceFieldStore(field);

                // the direct store takes only what the field holds as it is; reflection stores or refuses the rest
                if (_fieldStore is not { } store || instance is null || converted is null || !store(instance, converted)) field.SetValue(instance, converted);
                break;
            case PropertyInfo property:
                converted = TypeConversions.ConvertType(value, property.PropertyType);
                if (ScriptLimits.TakesSizes(property.DeclaringType)) ScriptLimits.CheckSizeArgument(property.DeclaringType!, converted);
                // a host setter can build (a longer StringBuilder): charged like a host call
                long allocatedBefore = ScriptLimits.AllocatedSoFar();
                property.SetValue(instance, converted);
                ScriptLimits.Built(ScriptLimits.AllocatedSoFar() - allocatedBefore);
                if (ScriptLimits.TakesSizes(property.DeclaringType)) ScriptLimits.ChargeWork(ScriptLimits.SizeOf(instance));
                break;
            default:
                throw new ScriptException("Cannot set member " + name + " of " + lookupType.FullName);
        }

        if (variable is IndexerAccessNode indexer && instance != null && TypeConversions.isStruct(instance.GetType()))
        {
            indexer.SetBack(instance);
        }

        return converted;
    }

    private (Type lookupType, object? instance) Receiver(object? receiver)
    {
        // a receiver type judged here stays judged while the allow-list is unchanged
        int version = ScriptHostTypes.Version;
        if (receiver is Type type)
        {
            if (!ReferenceEquals(type, _checkedStatic) || version != _checkedStaticVersion)
            {
                ScriptHostTypes.Check(type);
                (_checkedStatic, _checkedStaticVersion) = (type, version);
            }

            return (type, null);
        }

        if (receiver == null) throw new ScriptException("Null reference: member " + name + " of a null value");
        var runtimeType = receiver.GetType();
        if (!ReferenceEquals(runtimeType, _boundRuntime) || version != _boundVersion)
        {
            (_boundRuntime, _boundVersion, _boundType) = (runtimeType, version, ScriptHostTypes.BindingType(runtimeType));
        }

        return (_boundType!, receiver);
    }

    // true once: at the reach that makes the direct calls worth their making
    private bool DirectReady() => _memberUses < MemberAccessors.UsesBeforeDirect && ++_memberUses == MemberAccessors.UsesBeforeDirect;

    // A field, a property, a non-empty method group, or absent.
    private object? Member(Type lookupType)
    {
        if (ReferenceEquals(lookupType, _cachedType)) return _cachedMember;
        (_memberUses, _staticGetter, _fieldStore) = (0, null, null);
        ScriptHostTypes.CheckMember(lookupType, name);
        object? member = TypeConversions.FindFieldOrProperty(lookupType, name);
        if (member == null)
        {
            for (var t = lookupType; t != null; t = t.BaseType)
            {
                var group = TypeConversions.ResolveMethod(t, name);
                if (group.overloads.Count > 0)
                {
                    member = group;
                    break;
                }
            }
        }

        _cachedMember = member;
        _cachedType = lookupType;
        return member;
    }
}
