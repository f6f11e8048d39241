/*
 * Times small operations that need no running engine loop: executor passes, duration formatting
 * into a reused buffer, and cache reads. Setup opens the preference store in a temporary folder
 * before creating the cache, then prepares one value for each kind of read. Cleanup unloads the
 * store before deleting the folder that holds its file.
 */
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
    private readonly ActionsExecutor _executor = new();
    /// <summary>
    /// One shared delegate, so queuing it adds no delegate allocation to the figures.
    /// </summary>
    private readonly Action _noop = () => { };
    private readonly char[] _characters = new char[16];
    private DataCacheLocal _cache = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("korvessa-bench-").FullName;
        PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.FileName));
        _cache = new DataCacheLocal();
        _cache.SetLong("held", 42);
        // Written straight to the store, past the cache, so that the object read starts from text.
        PreferenceStore.SetString("stored", "{\"value\":{\"name\":\"x\",\"count\":3}}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PreferenceStore.Unload();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void ExecutorEmptyPass() => _executor.Process();

    [Benchmark]
    public void ExecutorPassOf100()
    {
        // Adding is part of the measurement: the figure covers 100 additions and one pass, not a
        // single action.
        for (var i = 0; i < 100; i++) _executor.AddAction(_noop, false);
        _executor.Process();
    }

    [Benchmark]
    public char FormatTimeShortNonAlloc()
    {
        // 45,296 s is 12 h 34 min 56 s.
        DateUtilities.FormatTimeShortNonAlloc(45_296, _characters, ":", true);
        return _characters[0];
    }

    [Benchmark]
    public char FormatTimeNonAlloc()
    {
        // 190,000 s is 2 d 4 h 46 min 40 s, so all four units are non-zero.
        DateUtilities.FormatTimeNonAlloc(190_000, _characters, "d", "h", "m", "s", false);
        return _characters[0];
    }

    [Benchmark]
    public long DataCacheLongFromMemory() => _cache.GetLong("held");

    [Benchmark]
    public object? DataCacheObjectFromStoredText() => _cache.GetObject<StoredItem>("stored");

    public sealed class StoredItem
    {
        /// <summary>
        /// Field names match the keys of the stored JSON, lower case included.
        /// </summary>
        public string name = "";
        public int count;
    }
}
