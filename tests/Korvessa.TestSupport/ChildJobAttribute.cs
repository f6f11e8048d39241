namespace Korvessa.TestSupport;

/// <summary>
/// Marks a static method <c>int Job(string[] args)</c> of a test assembly as a job that
/// <see cref="ChildProcess"/> can run in a separate process; the result is the exit code.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ChildJobAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
