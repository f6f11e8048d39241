using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One tutorial callback: the argument it takes, what it does, and a check of a designer's argument.</summary>
public sealed record TutorialCallback(string Name, TutoArgumentKind Argument, Action<TutorialManager, TutoArgument> Run, Func<TutoArgument, TutorialCheckContext, string?>? Check = null);

/// <summary>The tutorial callbacks by name: the table a step's bound calls are dispatched through.</summary>
public static class TutorialCallbacks
{
    private static readonly Dictionary<string, TutorialCallback> _byName = new(StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, TutorialCallback> ByName => _byName;

    public static bool TryGet(string name, out TutorialCallback callback) => _byName.TryGetValue(name, out callback!);

    /// <summary>
    /// What is wrong with an entry as designer data (unknown name, argument of the wrong kind or format),
    /// or null when it is sound.
    /// </summary>
    public static string? Validate(TutoCallbackEntry entry, TutorialCheckContext context)
    {
        if (!TryGet(entry.Call, out var callback)) return "is not a known tutorial callback";
        return callback.Check?.Invoke(entry.Arg, context);
    }

    public static void Run(TutorialManager manager, TutoCallbackEntry entry)
    {
        if (TryGet(entry.Call, out var callback)) callback.Run(manager, entry.Arg);
        else Log.Error("Unknown tutorial callback: " + entry.Call);
    }
}
