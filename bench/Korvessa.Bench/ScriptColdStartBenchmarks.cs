using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Korvessa.Bench;

/// <summary>
/// The first patch in a fresh process, whole process included (runtime start, assembly loads,
/// grammar tables, JIT): one launch of the cold-start program per host and invocation.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class ScriptColdStartBenchmarks
{
    /// <summary>Set by the run-once tests: launching every host (Roslyn's takes seconds) is left to real runs.</summary>
    public static bool LaunchOursOnly { get; set; }

    private string _program = "";

    [GlobalSetup]
    public void Setup()
    {
        _program = typeof(ScriptColdStartBenchmarks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "ColdStartProgram").Value!;
        if (!File.Exists(_program)) throw new FileNotFoundException("the cold-start program is not built", _program);
    }

    [Benchmark(Baseline = true)]
    public void DynamicExpressoFreshProcess() => Launch("dynamicexpresso");

    [Benchmark]
    public void KorvessaFreshProcess() => Launch("korvessa", ours: true);

    [Benchmark]
    public void RoslynScriptingFreshProcess() => Launch("roslyn");

    [Benchmark]
    public void JintFreshProcess() => Launch("jint");

    private void Launch(string host, bool ours = false)
    {
        if (LaunchOursOnly && !ours) return;
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { _program, host }, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{host} patch failed ({process.ExitCode}): {errors}");
    }
}
