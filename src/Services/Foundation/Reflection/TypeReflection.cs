/*
 * Walks the types of the loaded assemblies and filters them by assignability to a base type. The
 * two interface queries return lazy sequences of types, while the two instance methods create one
 * object per match at once. All of them read assemblies through LoadableTypes, so one that loads
 * only partly still contributes the types it could load.
 */
using System.Reflection;

namespace Velgor.Reflection;

/// <summary>Finds and creates concrete types by base type across the loaded assemblies (start-up only: it walks them all).</summary>
public static class TypeReflection
{
    public static IEnumerable<Type> GetAllTypes() => AppDomain.CurrentDomain.GetAssemblies().SelectMany(LoadableTypes);

    public static IEnumerable<Type> GetTypesThatImplementsInterface<T>() => GetTypesThatImplementsInterface(typeof(T));

    public static IEnumerable<Type> GetTypesThatImplementsInterface(Type type) =>
        GetAllTypes().Where(t => type.IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract);

    public static List<T> GetInstances<T>(string? assemblyNamePrefix)
    {
        var list = new List<T>(32);
        foreach (var type in TypesOf(assemblyNamePrefix))
        {
            // Open generic types are left out because they cannot be created without type
            // arguments.
            if (!typeof(T).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) continue;
            // A struct that declares no parameterless constructor has none to reflect on, so it is
            // skipped here as well.
            if (type.GetConstructor(Type.EmptyTypes) is null) continue;
            list.Add((T)Activator.CreateInstance(type)!);
        }

        return list;
    }

    /// <summary>
    /// One settings object for every concrete type derived from T (T excluded), skipping the
    /// types already present in <paramref name="alreadyFoundClasses"/>.
    /// </summary>
    public static List<T> GetScriptableInstances<T>(string? pathToSaveAsset, IEnumerable<T>? alreadyFoundClasses, string? assemblyNamePrefix) where T : class
    {
        // Compares exact runtime types: an instance of a base class does not keep its derived
        // classes from being created.
        var found = alreadyFoundClasses?.Where(o => o is not null).Select(o => o.GetType()).ToHashSet() ?? [];
        var list = new List<T>();
        foreach (var type in TypesOf(assemblyNamePrefix))
        {
            if (type == typeof(T) || !typeof(T).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters) continue;
            if (found.Contains(type) || type.GetConstructor(Type.EmptyTypes) is null) continue;
            list.Add((T)Activator.CreateInstance(type)!);
        }

        return list;
    }

    /// <summary>
    /// A null prefix admits all assemblies; otherwise the match is case-sensitive on the start of
    /// the full name.
    /// </summary>
    private static IEnumerable<Type> TypesOf(string? assemblyNamePrefix) =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => assemblyNamePrefix is null || (a.FullName ?? "").StartsWith(assemblyNamePrefix, StringComparison.Ordinal))
            .SelectMany(LoadableTypes);

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The exception's type array holds null for each type that failed to load, so those
            // entries are dropped.
            return e.Types.Where(t => t is not null)!;
        }
    }
}
