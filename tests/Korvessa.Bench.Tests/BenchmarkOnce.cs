/*
 * Finds benchmark classes by reflection and drives one of them through a single pass. Classes
 * picks the types, and Run creates the object, fills its parameters, then wraps the methods from
 * Benchmarks in their setup and cleanup. Benchmark, setup and cleanup methods are called through
 * Call and their results go through Await, so a returned task ends before the next step starts.
 * Exceptions pass to the caller, which is how a broken benchmark shows up.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Korvessa.Bench.Tests;

/// <summary>
/// Runs a benchmark class the way its runner would, but once and in this process: one instance,
/// the first value of each parameter, its global setup, each benchmark method once (with its first
/// argument row), its global cleanup. Only whether it runs is checked, never how fast.
/// </summary>
public static class BenchmarkOnce
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags AnyMember = Instance | BindingFlags.Static;

    /// <summary>
    /// Static classes are abstract in metadata, so the abstract check drops them too. The ordinal
    /// sort keeps the order independent of culture and of reflection.
    /// </summary>
    public static IEnumerable<Type> Classes(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods(Instance).Any(m => m.IsDefined(typeof(BenchmarkAttribute))))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>
    /// Reflection promises no method order, so the metadata token gives a repeatable one. Run uses
    /// this same list, so its result can be compared with it name by name.
    /// </summary>
    public static IReadOnlyList<MethodInfo> Benchmarks(Type type) =>
        [.. type.GetMethods(Instance).Where(m => m.IsDefined(typeof(BenchmarkAttribute))).OrderBy(m => m.MetadataToken)];

    /// <summary>Runs every benchmark of <paramref name="type"/>; the names of those that ran, in order.</summary>
    public static IReadOnlyList<string> Run(Type type)
    {
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        // Parameters are filled before the global setup, which may size its data from them.
        foreach (var member in type.GetMembers(AnyMember)) SetFirstParameterValue(instance, member);

        var ran = new List<string>();
        Invoke<GlobalSetupAttribute>(instance, null);
        try
        {
            foreach (var benchmark in Benchmarks(type))
            {
                Invoke<IterationSetupAttribute>(instance, benchmark);
                // The argument row is read after the iteration setup, so a source member sees what
                // that setup prepared.
                Await(Call(instance, benchmark, FirstArguments(instance, benchmark)));
                Invoke<IterationCleanupAttribute>(instance, benchmark);
                // Reached only when setup, benchmark and cleanup have all returned, so a listed
                // name means a full pass.
                ran.Add(benchmark.Name);
            }
        }
        finally
        {
            Invoke<GlobalCleanupAttribute>(instance, null);
        }

        return ran;
    }

    private static void SetFirstParameterValue(object instance, MemberInfo member)
    {
        object? value;
        // An empty value list gives null, which reflection stores as the default of a value type,
        // such as 0 for an int.
        if (member.GetCustomAttribute<ParamsAttribute>() is { } values) value = values.Values.FirstOrDefault();
        else if (member.GetCustomAttribute<ParamsSourceAttribute>() is { } source) value = FromSource(instance, source.Name).FirstOrDefault();
        else if (member.IsDefined(typeof(ParamsAllValuesAttribute))) value = FirstOfAll(MemberType(member));
        else return;

        switch (member)
        {
            case PropertyInfo property: property.SetValue(property.GetMethod!.IsStatic ? null : instance, Convert(value, property.PropertyType)); break;
            case FieldInfo field: field.SetValue(field.IsStatic ? null : instance, Convert(value, field.FieldType)); break;
        }
    }

    private static object?[] FirstArguments(object instance, MethodInfo benchmark)
    {
        var parameters = benchmark.GetParameters();
        if (parameters.Length == 0) return [];
        // The attribute's row wins over a source member; with neither, the benchmark cannot be
        // called and this throws.
        object? row = benchmark.GetCustomAttributes<ArgumentsAttribute>().FirstOrDefault()?.Values
            ?? (benchmark.GetCustomAttribute<ArgumentsSourceAttribute>() is { } source ? FromSource(instance, source.Name).FirstOrDefault() : null)
            ?? throw new InvalidOperationException($"{benchmark.Name} takes arguments but has no argument row.");
        // A source for a single parameter may yield the bare value: 5 becomes the row [5], while
        // an object array is taken as the row itself.
        var values = parameters.Length == 1 && row is not object?[] ? [row] : (object?[])row;
        return [.. values.Select((v, i) => Convert(v, parameters[i].ParameterType))];
    }

    private static IEnumerable<object?> FromSource(object instance, string name)
    {
        var member = instance.GetType().GetMember(name, AnyMember).FirstOrDefault()
            ?? throw new InvalidOperationException($"no source member {name}");
        // Reflection takes a null target for static members, so the instance is passed only for
        // the others.
        var target = member is MethodInfo { IsStatic: true } or PropertyInfo { GetMethod.IsStatic: true } or FieldInfo { IsStatic: true } ? null : instance;
        var source = member switch
        {
            MethodInfo method => method.Invoke(target, null),
            PropertyInfo property => property.GetValue(target),
            FieldInfo field => field.GetValue(target),
            _ => null,
        };
        return ((System.Collections.IEnumerable)source!).Cast<object?>();
    }

    /// <summary>
    /// The first value is false for bool, null for a nullable type, and for an enum the first that
    /// Enum.GetValues returns.
    /// </summary>
    private static object? FirstOfAll(Type type) =>
        type.IsEnum ? Enum.GetValues(type).GetValue(0)
        : type == typeof(bool) ? false
        : Nullable.GetUnderlyingType(type) is not null ? null
        : throw new InvalidOperationException($"[ParamsAllValues] on {type}");

    private static Type MemberType(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    /// <summary>
    /// Attribute values keep the type of their literal, so an int 5 meant for a long is converted
    /// here. ChangeType cannot target a nullable type, hence the unwrapping.
    /// </summary>
    private static object? Convert(object? value, Type type) =>
        value is null || type.IsInstanceOfType(value) ? value : System.Convert.ChangeType(value, Nullable.GetUnderlyingType(type) ?? type, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs the setup or cleanup methods of one kind that apply to <paramref name="benchmark"/> (all of them when null).</summary>
    private static void Invoke<TAttribute>(object instance, MethodInfo? benchmark) where TAttribute : TargetedAttribute
    {
        foreach (var method in instance.GetType().GetMethods(Instance))
        {
            if (method.GetCustomAttribute<TAttribute>() is not { } attribute) continue;
            var targets = attribute.Targets ?? [];
            // A method without targets serves all benchmarks. One that targets only "A" is skipped
            // when the benchmark is "B", but runs when null is passed, as for global setup and
            // cleanup.
            if (benchmark is not null && targets.Length > 0 && !targets.Contains(benchmark.Name)) continue;
            Await(Call(instance, method, []));
        }
    }

    /// <summary>
    /// Without DoNotWrapExceptions a failure would arrive inside a TargetInvocationException and
    /// hide the benchmark's own exception type.
    /// </summary>
    private static object? Call(object instance, MethodInfo method, object?[] arguments) =>
        method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, arguments, null);

    private static void Await(object? result)
    {
        switch (result)
        {
            // GetResult blocks until the task ends and rethrows its own exception, not an
            // AggregateException.
            case Task task: task.GetAwaiter().GetResult(); break;
            case ValueTask valueTask: valueTask.AsTask().GetAwaiter().GetResult(); break;
        }
    }
}
