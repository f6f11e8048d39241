using Korvessa.Bench;

namespace Korvessa.Bench.Tests;

/// <summary>Each benchmark class runs once, so a change that breaks a benchmark fails here, not on the next measuring day.</summary>
public sealed class BenchmarksRunOnceTests
{
    // one fresh process of our own host shows the cold-start program works; the peers' take seconds
    static BenchmarksRunOnceTests() => ScriptColdStartBenchmarks.LaunchOursOnly = true;

    public static TheoryData<string> BenchmarkClasses() =>
        new(BenchmarkOnce.Classes(typeof(Program).Assembly).Select(t => t.FullName!));

    [Theory]
    [MemberData(nameof(BenchmarkClasses))]
    public void Every_benchmark_of_the_class_runs_once_between_its_setup_and_its_cleanup(string className)
    {
        var type = typeof(Program).Assembly.GetType(className, throwOnError: true)!;
        var context = SynchronizationContext.Current;
        try
        {
            var ran = BenchmarkOnce.Run(type);

            Assert.Equal(BenchmarkOnce.Benchmarks(type).Select(m => m.Name), ran);
        }
        finally
        {
            // some benchmarks install a frame-stepping context of their own
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

}
