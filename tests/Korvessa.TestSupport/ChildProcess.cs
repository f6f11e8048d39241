using System.Diagnostics;
using System.Reflection;

namespace Korvessa.TestSupport;

/// <summary>
/// Runs a test assembly again as a separate process doing one named job, so a test can kill a
/// writer half-way or read back what an earlier process left on disk. The job name travels in an
/// environment variable that only the child gets, so in the test runner nothing happens; its
/// arguments travel on the command line.
/// </summary>
public static class ChildProcess
{
    private const string JobVariable = "KORVESSA_TEST_CHILD_JOB";
    private const string MachineTimeVariable = "KORVESSA_USE_MACHINE_TIME";

    /// <summary>
    /// The child's entry point: call it from a module initializer of the test assembly. In a child it
    /// runs the job and exits with its code; in the test runner it returns at once.
    /// </summary>
    public static void RunJobWhenChild(Assembly tests)
    {
        var job = Environment.GetEnvironmentVariable(JobVariable);
        if (string.IsNullOrEmpty(job)) return;
        Environment.Exit(RunJob(tests, job, Environment.GetCommandLineArgs()[1..]));
    }

    /// <summary>Starts a job of <paramref name="tests"/> with its output redirected; the caller waits for it or kills it.</summary>
    public static Process Start(Assembly tests, string job, params string[] args) => Start(tests, job, environment: null, args);

    public static Process Start(Assembly tests, string job, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        if (FindJob(tests, job) is null) throw new ArgumentException($"{tests.GetName().Name} has no child job \"{job}\".", nameof(job));
        var jobEnvironment = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { [JobVariable] = job };
        return StartProgram(tests.Location, args, jobEnvironment);
    }

    /// <summary>Runs a job to its end; the output is its standard output followed by its standard error.</summary>
    public static (int ExitCode, string Output) Run(Assembly tests, string job, params string[] args)
    {
        using var process = Start(tests, job, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Starts a program (a built .dll) under the running dotnet host, output redirected.</summary>
    public static Process StartProgram(string assemblyPath, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = ProgramStartInfo(assemblyPath, args, environment);
        return Process.Start(info) ?? throw new InvalidOperationException($"Could not start {assemblyPath}.");
    }

    /// <summary>How <see cref="StartProgram"/> starts a program, for callers that read its output by events or run it as another user.</summary>
    public static ProcessStartInfo ProgramStartInfo(string assemblyPath, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // The host that runs the tests, so a machine with several SDKs runs the child on the same one.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assemblyPath);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // A game in a child never asks a web site for the time: it plays on the machine's clock.
        info.Environment[MachineTimeVariable] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        return info;
    }

    private static int RunJob(Assembly tests, string job, string[] args)
    {
        try
        {
            if (FindJob(tests, job) is not { } method)
            {
                Console.Error.WriteLine("unknown job " + job);
                return 2;
            }

            return (int)method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [args], null)!;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 3;
        }
        finally
        {
            Console.Out.Flush();
        }
    }

    private static MethodInfo? FindJob(Assembly tests, string job) =>
        tests.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .FirstOrDefault(m => m.GetCustomAttribute<ChildJobAttribute>()?.Name == job);
}
