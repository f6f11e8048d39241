/*
 * Keeps a table from class name to C# object and calls that object's public methods by reflection.
 * Both CallStatic forms go through Invoke, which looks up the object, narrows its methods by name
 * and argument count, and runs the first one whose parameters TryConvertArguments can fill. The
 * lock guards only the table: the method itself runs on the caller's thread outside the lock, so a
 * slow one does not hold up other callers.
 */
using System.Globalization;
using System.Reflection;

namespace Korvessa.Engine;

/// <summary>
/// Named "native classes" ("com.example.Retriever") implemented in C#, standing in for platform code. A class is an
/// object whose public methods (static or instance) are called by name with positional arguments; numbers are
/// converted to the parameter types. Every failure is a <see cref="NativeBridgeException"/>.
/// </summary>
public static class NativeBridge
{
    private static readonly Dictionary<string, object> _classes = new(StringComparer.Ordinal);
    private static readonly Lock _gate = new();

    public static void Register(string className, object implementation)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(implementation);
        // A second registration under the same name replaces the first; a call that has already
        // fetched the old object finishes on it.
        lock (_gate) _classes[className] = implementation;
    }

    public static bool Unregister(string className)
    {
        lock (_gate) return _classes.Remove(className);
    }

    public static bool IsRegistered(string className)
    {
        lock (_gate) return _classes.ContainsKey(className);
    }

    public static void CallStatic(string className, string method, params object?[] args) => Invoke(className, method, args);

    /// <summary>Calls and converts the result to T (null stays null for reference types).</summary>
    public static T CallStatic<T>(string className, string method, params object?[] args)
    {
        var result = Invoke(className, method, args);
        if (result is T typed) return typed;
        if (result is null)
        {
            // True for reference types and for nullable values: a null result gives null for
            // string or int?, but throws for int.
            if (default(T) is null) return default!;
            throw new NativeBridgeException($"{className}.{method} returned nothing, expected {typeof(T).Name}");
        }

        try
        {
            // ChangeType cannot target a nullable type, so int? is unwrapped to int first. A long
            // 5 then becomes 5, while 3000000000 overflows int and is reported as a mismatch. The
            // invariant culture keeps text such as "1.5" independent of the device's locale.
            return (T)Convert.ChangeType(result, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new NativeBridgeException($"{className}.{method} returned {result.GetType().Name}, expected {typeof(T).Name}", e);
        }
    }

    private static object? Invoke(string className, string methodName, object?[]? args)
    {
        // A bare null passed to a params parameter arrives as a null array; it is taken as one
        // null argument.
        args ??= [null];
        object implementation;
        lock (_gate)
        {
            if (!_classes.TryGetValue(className, out implementation!)) throw new NativeBridgeException($"No native class {className} is registered");
        }

        // The count must match exactly, so optional parameters have to be passed as well.
        var candidates = implementation.GetType()
            .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == methodName && m.GetParameters().Length == args.Length)
            .ToArray();
        if (candidates.Length == 0) throw new NativeBridgeException($"Native class {className} has no method {methodName} taking {args.Length} argument(s)");

        foreach (var method in candidates)
        {
            // Overloads with the same number of parameters are told apart only by whether the
            // arguments convert; there is no ranking by closeness.
            if (!TryConvertArguments(method.GetParameters(), args, out var converted)) continue;
            try
            {
                return method.Invoke(method.IsStatic ? null : implementation, converted);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the method threw. Unwrapping it puts the real cause in the
                // message and in InnerException.
                throw new NativeBridgeException($"{className}.{methodName} failed: {e.InnerException.Message}", e.InnerException);
            }
        }

        throw new NativeBridgeException($"Native class {className}: the arguments do not fit {methodName}");
    }

    private static bool TryConvertArguments(ParameterInfo[] parameters, object?[] args, out object?[] converted)
    {
        converted = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            var arg = args[i];
            if (arg is null)
            {
                // Null cannot fill a plain value type. Otherwise the slot is left as the null the
                // new array already holds.
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) return false;
                continue;
            }

            if (type.IsInstanceOfType(arg))
            {
                converted[i] = arg;
                continue;
            }

            if (arg is not IConvertible || !typeof(IConvertible).IsAssignableFrom(Nullable.GetUnderlyingType(type) ?? type)) return false;
            try
            {
                // Fractions are rounded, with halves going to the even number: 2.5 passed to an
                // int parameter arrives as 2, and 3.5 as 4.
                converted[i] = Convert.ChangeType(arg, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                // A value that does not fit, such as 300 for a byte, rules out this candidate
                // only; Invoke goes on to the next.
                return false;
            }
        }

        return true;
    }
}
