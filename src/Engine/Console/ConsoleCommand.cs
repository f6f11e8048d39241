/*
 * Describes one runnable command: the reflected method, the object to invoke it on, and its
 * parameters, read once at construction. DebugConsole picks a command whose RequiredCount and
 * parameter count bracket the number of words given, and shows Usage when none fits.
 */
using System.Reflection;

namespace Korvessa.Engine;

/// <summary>One registered command: a method bound to its target (null for static methods).</summary>
public sealed class ConsoleCommand
{
    internal ConsoleCommand(string name, string? description, MethodInfo method, object? target)
    {
        Name = name;
        Description = description;
        Method = method;
        Target = target;
        Parameters = method.GetParameters();
    }

    public string Name { get; }
    public string? Description { get; }
    public MethodInfo Method { get; }
    public object? Target { get; }
    public IReadOnlyList<ParameterInfo> Parameters { get; }

    /// <summary>
    /// For (int a, int b = 2) this is 1; DebugConsole fills the omitted b from its default.
    /// </summary>
    internal int RequiredCount => Parameters.Count(p => !p.HasDefaultValue);

    /// <summary>"Name (int level, string id)".</summary>
    public string Usage =>
        Parameters.Count == 0 ? Name : $"{Name} ({string.Join(", ", Parameters.Select(p => $"{ConsoleArguments.TypeName(p.ParameterType)} {p.Name}"))})";

    public override string ToString() => Usage;
}
