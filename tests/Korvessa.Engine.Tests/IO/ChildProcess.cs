using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Korvessa.Engine.Tests.IO;

/// <summary>
/// Runs this test assembly again as a separate process doing one named job, so a test can kill a
/// writer half-way or read back what an earlier process left on disk. The job is picked by an
/// environment variable that only the child gets; in the test runner nothing happens.
/// </summary>
internal static class ChildProcess
{
    private const string JobVariable = "KORVESSA_ENGINE_TEST_CHILD";

#pragma warning disable CA2255 // the module initializer is the child's entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunJobWhenChild()
    {
        var job = Environment.GetEnvironmentVariable(JobVariable);
        if (string.IsNullOrEmpty(job)) return;
        var code = ChildJobs.Run(job, Environment.GetEnvironmentVariable("KORVESSA_ENGINE_TEST_ARG") ?? "");
        Environment.Exit(code);
    }

    public static Process Start(string job, string argument)
    {
        var assembly = typeof(ChildProcess).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        info.Environment[JobVariable] = job;
        info.Environment["KORVESSA_ENGINE_TEST_ARG"] = argument;
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start the child process.");
    }
}
