using System.Numerics;
using System.Text;
using Korvessa.Engine;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// The host types scripts may reach. Configuration scripts are downloaded, so binding stops at
/// this list: a type outside it (files, processes, reflection, the network, ...) is refused
/// with an error naming it, and members of an object whose own type is not listed are bound
/// through its nearest listed base type.
/// </summary>
public static class ScriptHostTypes
{
    /// <summary>Allowed from the start: the language's own types, the engine's, and a few of the standard library's.</summary>
    public static readonly IReadOnlyList<Type> DefaultAllowed;

    /// <summary>
    /// Allowed types of which scripts may reach only some members. Reading the console would
    /// block the game whenever standard input is open, and redirecting it takes the log's output.
    /// </summary>
    private static readonly Dictionary<Type, HashSet<string>> _memberAllowLists = new()
    {
        [typeof(Console)] = new(StringComparer.Ordinal) { "Write", "WriteLine" },
    };

    // Scripts run on the main thread only, like the rest of the language's tables.
    private static readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, bool> _verdicts = [];
    private static readonly Dictionary<Type, Type> _bindingTypes = [];
    private static readonly Dictionary<string, bool> _existing = new(StringComparer.Ordinal);
    private static int _assemblyCountSeen;

    static ScriptHostTypes()
    {
        // allowing types is the host's first use, well before the first compile: the grammar
        // tables and their warm-up get that much of a head start
        ScriptSyntax.PrepareTablesAside();
        DefaultAllowed =
        [
            // standard library
            typeof(object), typeof(bool), typeof(char), typeof(string), typeof(decimal),
            typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
            typeof(long), typeof(ulong), typeof(float), typeof(double),
            typeof(Math), typeof(MathF), typeof(Console), typeof(StringBuilder),
            typeof(List<>), typeof(Dictionary<,>), typeof(KeyValuePair<,>), typeof(Nullable<>),

            // engine layer
            typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
            typeof(global::Tamber.Host.Log), typeof(Mathf), typeof(Color), typeof(Time),
            typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform),

            // the language's own
            typeof(ICallable), typeof(ScriptEvent), typeof(ScriptHook),
            typeof(Test.TestEnum), typeof(Test.TestStruct), typeof(Test.TestObjectBase), typeof(Test.TestObject),
        ];
        foreach (var type in DefaultAllowed) Add(type);
    }

    /// <summary>
    /// Lets scripts reach <paramref name="type"/> (the game registers the types its
    /// configuration changes). Its short name joins the using table unless already taken.
    /// </summary>
    public static void Allow(Type type)
    {
        Add(type);
        var shortName = ShortName(type);
        if (ScriptContext.ResolveUsing(shortName) == shortName && type.FullName != shortName)
        {
            ScriptContext.AddUsing(type.FullName!);
        }
    }

    public static void Allow(params Type[] types)
    {
        foreach (var type in types) Allow(type);
    }

    /// <summary>Types made reachable by scripts from inside the language (hooks need the engine's types).</summary>
    internal static void AllowInternal(Type type) => Add(type);

    public static bool IsAllowed(Type type)
    {
        if (!_verdicts.TryGetValue(type, out bool allowed)) _verdicts[type] = allowed = Judge(type);
        return allowed;
    }

    /// <summary>The allowed type named exactly so (generic definitions with their "`n").</summary>
    public static Type? Find(string fullName) => _byName.TryGetValue(fullName, out var type) ? type : null;

    /// <summary>Raises the refusal when <paramref name="type"/> is not allowed.</summary>
    public static void Check(Type type)
    {
        if (!IsAllowed(type)) throw Refusal(type.FullName ?? type.Name);
    }

    /// <summary>Raises the refusal when <paramref name="type"/> allows only some members and not <paramref name="member"/>.</summary>
    public static void CheckMember(Type type, string member)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_memberAllowLists.TryGetValue(t, out var allowed) && !allowed.Contains(member))
            {
                throw new ScriptException("Host member " + t.FullName + "." + member + " is not allowed in scripts");
            }
        }
    }

    public static ScriptException Refusal(string typeName) =>
        new("Host type " + typeName + " is not allowed in scripts");

    /// <summary>The type whose members a value of <paramref name="runtimeType"/> shows to scripts.</summary>
    public static Type BindingType(Type runtimeType)
    {
        if (_bindingTypes.TryGetValue(runtimeType, out var known)) return known;
        var binding = typeof(object);
        for (var type = runtimeType; type != null; type = type.BaseType)
        {
            if (IsAllowed(type))
            {
                binding = type;
                break;
            }
        }

        _bindingTypes[runtimeType] = binding;
        return binding;
    }

    /// <summary>Whether some loaded assembly holds a type of that full name.</summary>
    public static bool ExistsOutsideAllowList(string fullName)
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length != _assemblyCountSeen)
        {
            _existing.Clear();
            _assemblyCountSeen = assemblies.Length;
        }

        if (!_existing.TryGetValue(fullName, out bool exists)) _existing[fullName] = exists = SearchAssemblies(assemblies, fullName);
        return exists;
    }

    private static bool SearchAssemblies(System.Reflection.Assembly[] assemblies, string name)
    {
        foreach (var assembly in assemblies)
        {
            try
            {
                if (assembly.GetType(name, throwOnError: false) != null) return true;
            }
            catch (ArgumentException)
            {
                return false; // not a type name at all
            }
        }

        return false;
    }

    /// <summary>Changes whenever a type is allowed, so that a name resolved before is looked up again.</summary>
    internal static int Version { get; private set; }

    private static void Add(Type type)
    {
        if (type.FullName == null) throw new ArgumentException("Only named types can be allowed", nameof(type));
        _byName[type.FullName] = type;
        Version++;
        _verdicts.Clear();
        _bindingTypes.Clear();
    }

    private static bool Judge(Type type)
    {
        if (type.IsArray || type.IsByRef || type.IsPointer) return type.GetElementType() is { } e && !type.IsPointer && IsAllowed(e);
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            if (!IsAllowed(type.GetGenericTypeDefinition())) return false;
            foreach (var arg in type.GetGenericArguments())
            {
                if (!IsAllowed(arg)) return false;
            }

            return true;
        }

        return type.FullName != null && _byName.TryGetValue(type.FullName, out var known) && known == type;
    }

    private static string ShortName(Type type)
    {
        var name = type.FullName!;
        int dot = name.LastIndexOf('.');
        return dot < 0 ? name : name[(dot + 1)..];
    }
}
