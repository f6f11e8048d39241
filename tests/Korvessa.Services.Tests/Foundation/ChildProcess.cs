/*
 * Lets a test look at what another process left on disk. Run starts this assembly again with a job
 * name and arguments in environment variables, then returns the exit code and output. In the
 * child, the module initializer finds the job, runs it and exits before any other code of the
 * assembly; in the parent the variable is unset and the initializer returns at once.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.DataCacheLocalNS;
using Velgor.Utils;

namespace Korvessa.Services.Tests.Foundation;

/// <summary>
/// Runs this test assembly again as a separate process doing one job, so a test can read back what
/// an earlier process left behind after it quit. Only the child gets the job variable.
/// </summary>
internal static class ChildProcess
{
    private const string JobVariable = "KORVESSA_SERVICES_TEST_CHILD";

#pragma warning disable CA2255 // the module initializer is the child's entry point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunJobWhenChild()
    {
        var job = Environment.GetEnvironmentVariable(JobVariable);
        if (string.IsNullOrEmpty(job)) return;
        // Arguments travel as one string joined with '|', so none may contain that character. An
        // empty string splits into one empty argument, not zero.
        var arguments = (Environment.GetEnvironmentVariable("KORVESSA_SERVICES_TEST_ARGS") ?? "").Split('|');
        Environment.Exit(RunJob(job, arguments));
    }

    public static (int exitCode, string output) Run(string job, params string[] arguments)
    {
        // Prefers the host that runs the current build, if named, and otherwise relies on dotnet
        // being on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        // Changes only the child's copy of the environment, so the parent never sees a job of its
        // own.
        info.Environment[JobVariable] = job;
        info.Environment["KORVESSA_SERVICES_TEST_ARGS"] = string.Join('|', arguments);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static int RunJob(string job, string[] args)
    {
        switch (job)
        {
            case "cache-writer":
                // args: preference file, device clock in Unix ms. Writes, then quits without an explicit save.
                PreferenceStore.Open(args[0]);
                // Set before the cache is created, so any time it reads from this clock is the one
                // chosen by the parent.
                DeviceClock.Provider = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)));
                var cache = new DataCacheLocal();
                cache.Init();
                cache.SetObject("geo", new DataCacheLocalTests.Item { name = "from child", count = 3 }, 1, TIME_UNIT.Days);
                // 2 to the power 40 is 1,099,511,627,776, too large for an int, so a value cut to
                // 32 bits would be noticed.
                cache.SetLong("big", 1L << 40);
                cache.SetBool("flag", true);
                cache.SetFloat("ratio", 0.25f);
                cache.SetDictionary("counts", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
                // Raised by hand because the process ends through Environment.Exit right after the
                // job returns.
                Application.NotifyQuitting();
                return 0;
            default:
                Console.Error.WriteLine("unknown job " + job);
                // Differs from the 0 of a finished job, so a mistyped name shows in the exit code.
                return 2;
        }
    }
}
