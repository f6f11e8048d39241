using System.Reflection;
using System.Reflection.Emit;

namespace Tamber.AST;

/// <summary>
/// Direct calls for the host members a kept tree reaches again and again, made once a member was
/// reached a few times (a patch run once pays nothing for them). Each does what reflection does,
/// with the same errors: a getter's failure comes wrapped as reflection wraps it.
/// </summary>
internal static class MemberAccessors
{
    /// <summary>Reaches of one member before a direct call is made for it.</summary>
    public const int UsesBeforeDirect = 4;

    /// <summary>A static property's getter as a call, when its value is a reference (no boxing to copy); call it through <see cref="Get"/>.</summary>
    public static Func<object?>? StaticGetter(PropertyInfo property)
    {
        var getter = property.GetMethod;
        var type = property.PropertyType;
        // a pointer is no object either: reflection boxes it, a plain call cannot
        if (getter is null || !getter.IsStatic || type.IsValueType || type.IsByRef || type.IsPointer || type.IsFunctionPointer
            || property.GetIndexParameters().Length > 0 || getter.ContainsGenericParameters)
        {
            return null;
        }

        return getter.CreateDelegate<Func<object?>>();
    }

    /// <summary>Calls a getter made by <see cref="StaticGetter"/>, its failure wrapped as reflection wraps it.</summary>
    public static object? Get(Func<object?> getter)
    {
        try
        {
            return getter();
        }
        catch (Exception e)
        {
            throw new TargetInvocationException(e);
        }
    }

    /// <summary>
    /// A store into an instance field of a class that takes only a value the field can hold as it is
    /// (false for anything else, which reflection must store or refuse with its own error).
    /// </summary>
    public static Func<object, object, bool>? InstanceFieldStore(FieldInfo field)
    {
        var owner = field.DeclaringType;
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral || owner is null || owner.IsValueType || owner.ContainsGenericParameters
            || field.FieldType.IsByRef || field.FieldType.IsPointer || field.FieldType.IsFunctionPointer)
        {
            return null;
        }

        var method = new DynamicMethod("set_" + field.Name, typeof(bool), [typeof(object), typeof(object)], owner, skipVisibility: true);
        var il = method.GetILGenerator();
        var refused = il.DefineLabel();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        // one type test: the value as the field's type (a boxed struct of exactly that type), or nothing
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Isinst, field.FieldType);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Brfalse_S, refused);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Unbox_Any, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Ret);
        il.MarkLabel(refused);
        il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object, bool>>();
    }
}
