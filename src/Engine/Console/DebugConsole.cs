using System.Reflection;

namespace Korvessa.Engine;

/// <summary>
/// The debug console's command registry. Objects (or types, for static methods) register their methods marked
/// with <see cref="ConsoleCommandAttribute"/>; a line "Name arg1 arg2" runs the command of that name (any letter
/// case) with its words converted to the parameter types. The host draws the overlay from <see cref="History"/>
/// and <see cref="Output"/>. Commands run on the main thread, between frames or inside one.
/// </summary>
public static class DebugConsole
{
    public const int MaxOutputLines = 300;
    public const int MaxHistory = 50;

    private static readonly Dictionary<string, List<ConsoleCommand>> _commands = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<string> _output = [];
    private static readonly List<string> _history = [];

    static DebugConsole() => RegisterBuiltIns();

    /// <summary>Whether the overlay is shown (the host toggles it with the backquote key).</summary>
    public static bool IsOpen { get; set; }

    /// <summary>Lines submitted, oldest first (for recall with the arrow keys).</summary>
    public static IReadOnlyList<string> History => _history;

    /// <summary>What the overlay shows: echoed lines, results, errors and what commands logged.</summary>
    public static IReadOnlyList<string> Output => _output;

    /// <summary>Bumped whenever <see cref="Output"/> changes, so the overlay re-lays out only then.</summary>
    public static int OutputVersion { get; private set; }

    /// <summary>Registers the marked instance and static methods of the object's type, bound to the object.</summary>
    public static int Register(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return RegisterMethods(target.GetType(), target, BindingFlags.Instance | BindingFlags.Static);
    }

    /// <summary>Registers the marked static methods of a type.</summary>
    public static int Register(Type type) => RegisterMethods(type, null, BindingFlags.Static);

    /// <summary>Removes the commands bound to this object (commands of the same name registered by others stay).</summary>
    public static void Unregister(object target) => RemoveWhere(c => ReferenceEquals(c.Target, target));

    public static void Unregister(Type type) => RemoveWhere(c => c.Target is null && c.Method.DeclaringType == type);

    public static bool Exists(string name) => _commands.ContainsKey(name);

    /// <summary>Every command, sorted by name.</summary>
    public static IReadOnlyList<ConsoleCommand> Commands =>
        [.. _commands.Values.SelectMany(list => list).OrderBy(c => c.Name, StringComparer.OrdinalIgnoreCase).ThenBy(c => c.Parameters.Count)];

    /// <summary>Runs one line; the line, the result and anything logged meanwhile go to <see cref="Output"/>.</summary>
    public static ConsoleResult Run(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return new ConsoleResult(false, "");
        AddHistory(line);
        AddOutput("> " + line);
        ConsoleResult result;
        using (var capture = Log.Capture())
        {
            result = Execute(line);
            foreach (var entry in capture.Entries) AddOutput(entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}");
        }

        if (result.Message.Length > 0) AddOutput(result.Message);
        return result;
    }

    public static void ClearOutput()
    {
        _output.Clear();
        OutputVersion++;
    }

    /// <summary>Forgets every command except the built-in ones, and the overlay's lines.</summary>
    public static void Reset()
    {
        _commands.Clear();
        _output.Clear();
        _history.Clear();
        IsOpen = false;
        OutputVersion++;
        RegisterBuiltIns();
    }

    private static ConsoleResult Execute(string line)
    {
        List<string> words;
        try
        {
            words = ConsoleArguments.Split(line);
        }
        catch (FormatException e)
        {
            return new ConsoleResult(false, $"Cannot read the line: {e.Message}");
        }

        if (words.Count == 0) return new ConsoleResult(false, "");
        if (!_commands.TryGetValue(words[0], out var candidates) || candidates.Count == 0)
            return new ConsoleResult(false, $"Unknown command: {words[0]} (type help for the list)");

        int given = words.Count - 1;
        var command = candidates.LastOrDefault(c => given >= c.RequiredCount && given <= c.Parameters.Count);
        if (command is null)
            return new ConsoleResult(false, "Usage: " + string.Join(" | ", candidates.Select(c => c.Usage)));

        var args = new object?[command.Parameters.Count];
        for (int i = 0; i < args.Length; i++)
        {
            var p = command.Parameters[i];
            if (i >= given)
            {
                args[i] = p.DefaultValue;
                continue;
            }

            if (!ConsoleArguments.TryParse(words[i + 1], p.ParameterType, out args[i]))
                return new ConsoleResult(false, $"Argument {p.Name}: \"{words[i + 1]}\" is not a {ConsoleArguments.TypeName(p.ParameterType)}. Usage: {command.Usage}");
        }

        if (command.Target is EngineObject owner && !owner.IsAlive)
            return new ConsoleResult(false, $"{command.Name}: its object was destroyed");

        try
        {
            var returned = command.Method.Invoke(command.Target, args);
            return new ConsoleResult(true, returned is null || command.Method.ReturnType == typeof(void) ? "" : returned.ToString() ?? "");
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException);
            return new ConsoleResult(false, $"{command.Name} failed: {e.InnerException.Message}");
        }
    }

    private static int RegisterMethods(Type type, object? target, BindingFlags scope)
    {
        int count = 0;
        foreach (var method in type.GetMethods(scope | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy))
        {
            var mark = method.GetCustomAttribute<ConsoleCommandAttribute>();
            if (mark is null) continue;
            if (method.ContainsGenericParameters)
                throw new InvalidOperationException($"Console command {type.Name}.{method.Name} cannot be generic");
            var name = mark.Name ?? method.Name;
            var command = new ConsoleCommand(name, mark.Description, method, method.IsStatic ? null : target);
            if (!_commands.TryGetValue(name, out var list)) _commands[name] = list = [];
            // A newer registration of the same signature replaces the older one (a reloaded scene's new instance).
            list.RemoveAll(c => c.Parameters.Count == command.Parameters.Count);
            list.Add(command);
            count++;
        }

        return count;
    }

    private static void RemoveWhere(Predicate<ConsoleCommand> match)
    {
        foreach (var (name, list) in _commands.ToArray())
        {
            list.RemoveAll(match);
            if (list.Count == 0) _commands.Remove(name);
        }
    }

    private static void AddOutput(string text)
    {
        foreach (var l in text.Split('\n')) _output.Add(l.TrimEnd('\r'));
        if (_output.Count > MaxOutputLines) _output.RemoveRange(0, _output.Count - MaxOutputLines);
        OutputVersion++;
    }

    private static void AddHistory(string line)
    {
        if (_history.Count > 0 && _history[^1] == line) return;
        _history.Add(line);
        if (_history.Count > MaxHistory) _history.RemoveAt(0);
    }

    private static void RegisterBuiltIns() => Register(typeof(BuiltInCommands));

    private static class BuiltInCommands
    {
        [ConsoleCommand("help", Description = "lists the commands")]
        private static string Help() => string.Join('\n', Commands.Select(c => c.Description is null ? c.Usage : $"{c.Usage} - {c.Description}"));

        [ConsoleCommand(Description = "simulates the application being paused or resumed")]
        private static void SimulatePause(bool paused) => Application.SetPaused(paused);

        [ConsoleCommand(Description = "simulates the window losing or gaining focus")]
        private static void SimulateFocus(bool focused) => Application.SetFocus(focused);

        [ConsoleCommand(Description = "sets the game time scale")]
        private static string TimeScale(float scale)
        {
            Time.timeScale = scale;
            return $"timeScale = {Time.timeScale}";
        }

        [ConsoleCommand("clear", Description = "clears the console")]
        private static void Clear() => ClearOutput();
    }
}
