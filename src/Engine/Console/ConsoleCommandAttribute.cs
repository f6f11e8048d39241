namespace Korvessa.Engine;

/// <summary>Marks a method as a debug-console command; its name is the method's unless given.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleCommandAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;

    public string? Description { get; init; }
}
