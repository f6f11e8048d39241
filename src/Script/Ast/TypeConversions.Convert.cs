using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tamber.Tamber;

namespace Tamber.AST;

public static partial class TypeConversions
{
    private static readonly Dictionary<Type, FieldInfo[]> _instanceFields = [];
    private static readonly Dictionary<(Type, Type), MethodInfo?> _castCache = [];

    [ThreadStatic] private static HashSet<(Type, Type)>? _castsInProgress;

    /// <summary>Converts a value for a typed place (variable, parameter, field, element, cast).</summary>
    public static object? ConvertType(object? obj, Type wantedType)
    {
        if (obj == null) return null;
        var type = obj.GetType();
        if (type == wantedType || wantedType == typeof(object)) return obj;
        if (wantedType == typeof(string)) return obj.ToString();
        // an int place given a script integer (a loop counter's ++): the same conversion, a shared box
        if (wantedType == typeof(int) && obj is long l) return Boxes.Int32(Convert.ToInt32(l));
        if (wantedType.IsEnum) return ToEnum(obj, wantedType);
        if (IsStandardKind(type) && IsStandardKind(wantedType)) return Convert.ChangeType(obj, wantedType, CultureInfo.CurrentCulture);
        if (wantedType.IsAssignableFrom(type)) return obj;
        if (CanConvertCast(type, wantedType)) return ConvertCast(obj, wantedType);
        throw new ScriptException("Cannot convert " + type.FullName + " to " + wantedType.FullName);
    }

    private static object ToEnum(object obj, Type enumType)
    {
        var t = obj.GetType();
        if (!(t.IsEnum || IsIntegerType(t) || t == typeof(bool)))
        {
            throw new ScriptException("Cannot convert " + t.FullName + " to " + enumType.FullName);
        }

        return Enum.ToObject(enumType, ReadInteger(obj is bool b ? (b ? 1L : 0L) : obj));
    }

    private static bool IsStandardKind(Type t) =>
        t.IsEnum || t == typeof(bool) || t == typeof(decimal) || t == typeof(string) || t == typeof(DateTime)
        || IsIntegerType(t) || IsRealType(t);

    public static bool CanConvertCast(Type startType, Type endType) => GetCast(startType, endType) != null;

    public static object? ConvertCast(object? startObject, Type endType)
    {
        if (startObject == null) return null;
        var cast = GetCast(startObject.GetType(), endType);
        if (cast == null) return null;
        var arg = ConvertType(startObject, cast.GetParameters()[0].ParameterType);
        return cast.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [arg], null);
    }

    /// <summary>
    /// The conversion operator from one type to another. Scoring a candidate can ask for the
    /// same pair again (two structs converting into each other); a pair already being searched
    /// counts as not convertible, so the search always ends.
    /// </summary>
    public static MethodInfo? GetCast(Type startType, Type endType)
    {
        var key = (startType, endType);
        if (_castCache.TryGetValue(key, out var cached)) return cached;

        var inProgress = _castsInProgress ??= [];
        if (!inProgress.Add(key)) return null;
        bool outermost = inProgress.Count == 1;
        try
        {
            var found = FindOperator(endType, "op_Explicit", startType, endType)
                ?? FindOperator(endType, "op_Implicit", startType, endType)
                ?? ResolveMethod(startType, "op_Implicit").resolveMethod([startType], null, endType);
            if (outermost) _castCache[key] = found;
            return found;
        }
        finally
        {
            inProgress.Remove(key);
        }
    }

    private static MethodInfo? FindOperator(Type declaring, string name, Type from, Type to)
    {
        foreach (var m in declaring.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (m.Name != name || !to.IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(from)) return m;
        }

        return null;
    }

    /// <summary>Copies a struct's instance fields into <paramref name="dest"/> (a fresh box when it is not of the same type).</summary>
    public static object ShallowCopyValues(object obj, object? dest)
    {
        var type = obj.GetType();
        if (dest == null || dest.GetType() != type) dest = RuntimeHelpers.GetUninitializedObject(type);
        if (ReferenceEquals(dest, obj)) return dest;
        foreach (var field in InstanceFields(type)) field.SetValue(dest, field.GetValue(obj));
        return dest;
    }

    internal static FieldInfo[] InstanceFields(Type t)
    {
        if (!_instanceFields.TryGetValue(t, out var fields))
        {
            _instanceFields[t] = fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        }

        return fields;
    }

    /// <summary>A default instance: zero for value types, the parameterless constructor for classes.</summary>
    public static object? DefaultInstance(Type t) =>
        t.IsValueType ? RuntimeHelpers.GetUninitializedObject(t) : Activator.CreateInstance(t);
}
