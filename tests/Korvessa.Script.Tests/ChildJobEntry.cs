using System.Runtime.CompilerServices;
using Korvessa.TestSupport;

namespace Korvessa.Script.Tests;

/// <summary>Where a child process started by <see cref="ChildProcess"/> picks up its job.</summary>
internal static class ChildJobEntry
{
#pragma warning disable CA2255 // the module initializer is the child's entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunJobWhenChild() => ChildProcess.RunJobWhenChild(typeof(ChildJobEntry).Assembly);
}
