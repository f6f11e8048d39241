/*
 * Gathers the public methods, static and instance, that share one name on one type, and picks the
 * one that best fits a list of argument types. The constructor fills the list once, and leaves it
 * empty when the type or the name is null. resolveMethod then scores the candidates through
 * TypeConversions, lower being better, and returns null when none fits.
 */
using System.Reflection;

namespace Tamber.AST;

/// <summary>The public methods of one name on one type, and the choice among them.</summary>
public sealed class MethodDesc
{
    private const int ScanBound = int.MaxValue - 10;

    public readonly List<MethodInfo> overloads = [];
    public readonly Type? _parentType;
    public readonly string _name;

    public MethodDesc(Type? parentType, string? name)
    {
        _parentType = parentType;
        _name = name ?? "(Anonymous)";
        if (parentType == null || name == null) return;
        foreach (var m in parentType.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (m.Name == name) overloads.Add(m);
        }
    }

    /// <summary>The best-fitting overload: lowest total score, the first listed on ties.</summary>
    public MethodInfo? resolveMethod(Type?[] types, Type[]? genericParams, Type? returnType)
    {
        MethodInfo? best = null;
        int bound = ScanBound;
        foreach (var candidate in overloads)
        {
            var method = candidate;
            if (method.IsGenericMethodDefinition)
            {
                // An open generic method competes only when the caller gives exactly as many type
                // arguments as it declares; non-generic methods compete either way.
                if (genericParams == null || genericParams.Length != method.GetGenericArguments().Length) continue;
                try
                {
                    method = method.MakeGenericMethod(genericParams);
                }
                catch (ArgumentException)
                {
                    continue; // the type arguments break the method's constraints
                }
            }

            int score = TypeConversions.ParamsCompatibilityScore(method.GetParameters(), types);
            if (score == TypeConversions.NoFit) continue;
            // The return type adds to the argument score: 2 for the arguments and 1 for the return
            // make 3, which loses to an overload totalling 2.
            if (returnType != null)
            {
                int r = TypeConversions.ConversionScore(method.ReturnType, returnType);
                if (r == TypeConversions.NoFit) continue;
                score += r;
            }

            if (score >= bound) continue;
            best = method;
            bound = score;
            // A later overload that also scores 0 would only tie, and ties keep the earlier one.
            if (score == 0) break;
        }

        return best;
    }

    public override string ToString() =>
        (_parentType?.FullName ?? "null") + "." + _name + " (" + overloads.Count + " overloads)";
}
