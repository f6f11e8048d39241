using System.Numerics;
using Korvessa.Engine;
using Tamber.AST;
using Tamber.Tamber;
using ExecutionContext = Tamber.AST.ExecutionContext;

namespace Tamber;

/// <summary>
/// The root scope scripts run in, plus the process-wide tables every script shares: the global
/// context, the using table and the set of nodes to clean after each run.
/// </summary>
public sealed partial class ScriptContext
{
    private static readonly HashSet<ICleanable> _cleanupList;

    // names list themselves at most once a run (they keep a flag): no set needed
    private static readonly List<IdentifierNode> _namesToClean = [];
    private static readonly ScriptContext _globalContext;
    private static readonly Dictionary<string, string> _usingClasses;

    /// <summary>The full names every script may use by their short names.</summary>
    public static readonly List<string> DefaultUsings;

    private readonly ExecutionContext _context;

    static ScriptContext()
    {
        // the host's first use comes well before its first compile
        ScriptSyntax.PrepareTablesAside();
        _cleanupList = new HashSet<ICleanable>(ReferenceEqualityComparer.Instance);
        _globalContext = new ScriptContext();
        _usingClasses = new Dictionary<string, string>(StringComparer.Ordinal);
        DefaultUsings =
        [
            "System.Collections.Generic.List",
            "System.Collections.Generic.Dictionary",
            "System.Console",
            "System.Math",
            "System.Object",
            "Tamber.ScriptEvent",
            "Tamber.ScriptHook",
            typeof(SceneObject).FullName!,
            typeof(Behaviour).FullName!,
            typeof(Vector4).FullName!,
            typeof(Vector3).FullName!,
            typeof(Vector2).FullName!,
            typeof(global::Tamber.Host.Log).FullName!,
            typeof(Mathf).FullName!,
        ];
        ResetUsings();
    }

    public ScriptContext()
    {
        _context = new ExecutionContext(this);
    }

    public static ScriptContext GlobalContext => _globalContext;

    /// <summary>The root scope: no parent, neither a loop nor a call scope.</summary>
    public ExecutionContext RootScope => _context;

    /// <summary>The value of the root-scope variable of exactly that name; absent when none.</summary>
    public object? GetVariable(string identifier) => _context.GetOwnVariable(identifier)?.currentValue;

    public void ResetFlowControl() => _context.ResetFlowControl();

    /// <summary>Changes whenever the using table does, so that a name resolved before is looked up again.</summary>
    internal static int UsingsVersion { get; private set; }

    public static void AddUsing(string fullClassPath)
    {
        UsingsVersion++;
        int dot = fullClassPath.LastIndexOf('.');
        _usingClasses[dot < 0 ? fullClassPath : fullClassPath[(dot + 1)..]] = fullClassPath;
    }

    public static string ResolveUsing(string shortName) =>
        _usingClasses.TryGetValue(shortName, out var full) ? full : shortName;

    public static void ResetUsings()
    {
        UsingsVersion++;
        _usingClasses.Clear();
        foreach (var full in DefaultUsings) AddUsing(full);
    }

    public static void AddToCLeanupList(ICleanable cleanable) => _cleanupList.Add(cleanable);

    /// <summary>Lists a name that keeps its own flag of being listed, so it comes at most once a run.</summary>
    internal static void AddToCleanupListOnce(IdentifierNode name) => _namesToClean.Add(name);

    public static void CleanupReferences()
    {
        foreach (var name in _namesToClean) name.Cleanup();
        _namesToClean.Clear();
        if (_cleanupList.Count == 0) return;
        foreach (var cleanable in _cleanupList) cleanable.Cleanup();
        _cleanupList.Clear();
    }
}
