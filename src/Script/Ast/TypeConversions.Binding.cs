/*
 * Binds script names and argument types to host types and members through reflection. A type name
 * is resolved first; its methods, fields and properties are then looked up by name through caches
 * keyed by type and name. Constructors and indexers are chosen by argument types instead: every
 * candidate gets a compatibility score, lower being better, and the best one wins. BuildArguments
 * finally turns the script's values into the argument array the chosen member needs.
 */
using System.Reflection;
using Tamber.Tamber;

namespace Tamber.AST;

public static partial class TypeConversions
{
    private const BindingFlags PublicMembers = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private static readonly Dictionary<string, Type> _keywordTypes = new(StringComparer.Ordinal)
    {
        ["bool"] = typeof(bool), ["byte"] = typeof(byte), ["char"] = typeof(char),
        ["decimal"] = typeof(decimal), ["double"] = typeof(double), ["float"] = typeof(float),
        ["int"] = typeof(int), ["long"] = typeof(long), ["object"] = typeof(object),
        ["sbyte"] = typeof(sbyte), ["short"] = typeof(short), ["string"] = typeof(string),
        ["uint"] = typeof(uint), ["ulong"] = typeof(ulong), ["ushort"] = typeof(ushort),
    };

    // Filled on first use and kept for the process; scripts run on the main thread only.
    private static readonly Dictionary<(Type, string), MethodDesc> _methodCache = [];
    /// <summary>
    /// A null entry records that the type has no such member, so a failed search is not repeated
    /// either.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> _memberCache = [];

    /// <summary>
    /// A host type by name: keywords, then the using table, then the allowed host types. A name
    /// that exists but is not allowed is refused with an error that names it.
    /// </summary>
    public static Type? ResolveType(string typeName)
    {
        if (_keywordTypes.TryGetValue(typeName, out var keyword)) return keyword;
        var fullName = ScriptContext.ResolveUsing(typeName);
        var allowed = ScriptHostTypes.Find(fullName);
        if (allowed != null) return allowed;
        // Separates a forbidden type, which raises an error, from a name no loaded assembly knows,
        // which gives null and leaves the caller to decide.
        if (ScriptHostTypes.ExistsOutsideAllowList(fullName)) throw ScriptHostTypes.Refusal(fullName);
        return null;
    }

    public static Type? MakeArrayType(Type? ta, int v)
    {
        if (ta == null) throw new ScriptException("Cannot make an array of an unresolved type");
        ScriptHostTypes.Check(ta);
        // Rank 1 needs the parameterless overload: MakeArrayType(1) yields the distinct type T[*],
        // which is not the ordinary T[].
        return v == 1 ? ta.MakeArrayType() : ta.MakeArrayType(v);
    }

    /// <summary>The cached group of public methods of that name on the type.</summary>
    public static MethodDesc ResolveMethod(Type parentType, string name)
    {
        if (!_methodCache.TryGetValue((parentType, name), out var group)) _methodCache[(parentType, name)] = group = new MethodDesc(parentType, name);
        return group;
    }

    /// <summary>The public field or else the public non-indexed property of that name, cached.</summary>
    public static MemberInfo? FindFieldOrProperty(Type type, string name)
    {
        if (!_memberCache.TryGetValue((type, name), out var member)) _memberCache[(type, name)] = member = SearchFieldOrProperty(type, name);
        return member;
    }

    private static MemberInfo? SearchFieldOrProperty(Type type, string name)
    {
        var field = type.GetField(name, PublicMembers);
        if (field != null) return field;
        // Walks the list instead of calling GetProperty, which throws when several properties
        // share a name, as overloaded indexers do.
        foreach (var p in type.GetProperties(PublicMembers))
        {
            if (p.Name == name && p.GetIndexParameters().Length == 0) return p;
        }

        return null;
    }

    /// <summary>
    /// Cost of passing a ta where tb is expected: 0 is exact, NoFit is impossible. The order of the
    /// tests matters, as the first that applies decides. An int argument scores 1 against object
    /// but 10 against string, so an object overload beats a string one. A null ta stands for a null
    /// argument, which fits classes and nullable values at no cost.
    /// </summary>
    public static int ConversionScore(Type? ta, Type tb)
    {
        if (ta == tb) return 0;
        if (ta == null) return tb.IsClass || Nullable.GetUnderlyingType(tb) != null ? 0 : NoFit;
        if (tb == typeof(string)) return 10;
        if (tb.IsAssignableFrom(ta)) return 1;
        int ra = Array.IndexOf(_typesRank, ta);
        if (ra >= 0)
        {
            int rb = Array.IndexOf(_typesRank, tb);
            // The distance in the rank table counts the same both ways: ranks 2 and 5 cost 3
            // whether the value widens or narrows.
            if (rb >= 0) return Math.Abs(ra - rb);
        }

        return CanConvertCast(ta, tb) ? 50 : NoFit;
    }

    /// <summary>
    /// Sums the cost of each argument; a single misfit rejects the whole list. Fewer arguments than
    /// parameters are accepted only if the remaining parameters have defaults, which add nothing to
    /// the score.
    /// </summary>
    public static int ParamsCompatibilityScore(ParameterInfo[] pis, Type?[] types)
    {
        if (types.Length > pis.Length) return NoFit;
        int score = 0;
        for (int i = 0; i < pis.Length; i++)
        {
            if (i < types.Length)
            {
                int s = ConversionScore(types[i], pis[i].ParameterType);
                if (s == NoFit) return NoFit;
                score += s;
            }
            else if (!pis[i].HasDefaultValue)
            {
                return NoFit;
            }
        }

        return score;
    }

    public static PropertyInfo? ResolveIndexer(Type type, Type?[] paramsTypes)
    {
        PropertyInfo? best = null;
        // Only a score strictly below the bound is taken, so ScanBound must not exceed NoFit, or a
        // misfit could be chosen. On a tie the candidate met first stays.
        int bound = ScanBound;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var pis = p.GetIndexParameters();
            if (pis.Length == 0) continue;
            int score = ParamsCompatibilityScore(pis, paramsTypes);
            if (score >= bound) continue;
            best = p;
            bound = score;
            // Scores are never negative, so nothing later can beat 0.
            if (score == 0) break;
        }

        return best;
    }

    /// <summary>
    /// Same search as for indexers, over public instance constructors; null means none scored under
    /// the starting bound.
    /// </summary>
    public static ConstructorInfo? ResolveConstructor(Type type, Type?[] paramsTypes)
    {
        ConstructorInfo? best = null;
        int bound = ScanBound;
        foreach (var c in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            int score = ParamsCompatibilityScore(c.GetParameters(), paramsTypes);
            if (score >= bound) continue;
            best = c;
            bound = score;
            if (score == 0) break;
        }

        return best;
    }

    /// <summary>The values a host member is called with: converted arguments, defaults for the rest.</summary>
    public static object?[] BuildArguments(ParameterInfo[] parameters, object?[] values)
    {
        if (parameters.Length == 0) return [];
        var args = new object?[parameters.Length];
        // Runs over the parameters, not the values: for (int a, int b = 7) and the single value 3,
        // the result holds the converted 3 and then 7. Values beyond the last parameter are not
        // looked at, so the count has to be checked earlier, as ParamsCompatibilityScore does.
        for (int i = 0; i < parameters.Length; i++)
        {
            if (i < values.Length) args[i] = ConvertType(values[i], parameters[i].ParameterType);
            else if (parameters[i].HasDefaultValue) args[i] = parameters[i].DefaultValue;
            else throw new ScriptException("Missing argument " + parameters[i].Name + " for " + parameters[i].Member);
        }

        return args;
    }
}
