using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Velgor;
using Velgor.DataCacheLocalNS;
using Velgor.Date.Utilities;

namespace Korvessa.Bench;

/// <summary>
/// Hot paths of the service foundation: an executor pass (empty: one flag read; busy: the snapshot
/// list is reused), the non-allocating duration formatters, and data-cache reads of values held in
/// memory versus parsed from their stored text.
/// </summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    private readonly ActionsExecutor executor = new();
    private readonly Action noop = () => { };
    private readonly char[] characters = new char[16];
    private DataCacheLocal cache = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("korvessa-bench-").FullName;
        PreferenceStore.Open(Path.Combine(folder, PreferenceStore.FileName));
        cache = new DataCacheLocal();
        cache.SetLong("held", 42);
        PreferenceStore.SetString("stored", "{\"value\":{\"name\":\"x\",\"count\":3}}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PreferenceStore.Unload();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void ExecutorEmptyPass() => executor.Process();

    [Benchmark]
    public void ExecutorPassOf100()
    {
        for (var i = 0; i < 100; i++) executor.AddAction(noop, false);
        executor.Process();
    }

    [Benchmark]
    public char FormatTimeShortNonAlloc()
    {
        DateUtilities.FormatTimeShortNonAlloc(45_296, characters, ":", true);
        return characters[0];
    }

    [Benchmark]
    public char FormatTimeNonAlloc()
    {
        DateUtilities.FormatTimeNonAlloc(190_000, characters, "d", "h", "m", "s", false);
        return characters[0];
    }

    [Benchmark]
    public long DataCacheLongFromMemory() => cache.GetLong("held");

    [Benchmark]
    public object? DataCacheObjectFromStoredText() => cache.GetObject<StoredItem>("stored");

    public sealed class StoredItem
    {
        public string name = "";
        public int count;
    }
}
