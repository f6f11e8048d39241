using BenchmarkDotNet.Attributes;
using Korvessa.Engine;
using Velgor.BatchProcessor;
using Velgor.DataCacheLocalNS;

namespace Korvessa.Bench;

/// <summary>
/// The pipeline's failed list at its cap: 10,000 stored batches of one event message each (its
/// UTF-8 bytes, as the client batches them), as an
/// installation whose server stays down keeps them. Every change of the list serialises it whole and
/// the preference file is rewritten whole: the figures are one serialisation, and one write of the
/// list with the store's flush to a memory file system (CPU, not disk latency). The file size is printed.
/// </summary>
[MemoryDiagnoser]
public class BatchStoreBenchmarks
{
    public const int Batches = 10_000;
    private const string Key = "FailedBatchesGoogleVelalyticsEventsBatches";

    // One pipeline message as the client writes it: every attribute a text.
    private const string Message =
        "{\"attributes\":{\"levelidx\":\"12\",\"sectionidx\":\"3\",\"levelplaytime\":\"55.5\",\"panel\":\"PanelB\",\"platform\":\"android\"," +
        "\"app_slug\":\"korvessa\",\"entity_id\":\"velgor.korvessa\",\"user_id\":\"0f8e6d4c2b0a49e8a6c4e2f0d8b6a4c2\"," +
        "\"idfa\":\"6a1f0c9e-2b7d-4e53-9a8c-1d2e3f4a5b6c\",\"velgor_device_id\":\"3c5e7a9b1d2f4a6c8e0b2d4f6a8c0e2b\"," +
        "\"session_id\":\"9b8a7c6d5e4f3a2b1c0d9e8f7a6b5c4d\",\"session_number\":\"51\",\"app_version\":\"1.0.0\",\"app_build\":\"1\"," +
        "\"analytics_center_version\":\"4.2.2\",\"velalytics_version\":\"4.0.8\",\"name\":\"section_cleared\",\"value\":\"55.5\"," +
        "\"date\":\"2026-12-27T12:00:00Z\",\"client_ts\":\"1798372800000\",\"occurence\":\"7\"}}";

    private readonly List<Batch<byte[]>> _batches = new(Batches);
    private DataCacheLocal _cache = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _folder = Directory.CreateDirectory(Path.Combine(root, "korvessa-bench-store-" + Guid.NewGuid().ToString("N"))).FullName;
        PreferenceStore.Open(Path.Combine(_folder, PreferenceStore.FileName));
        _cache = new DataCacheLocal();
        _cache.Init();
        for (var i = 0; i < Batches; i++)
            _batches.Add(new Batch<byte[]>(1_798_372_800L + i, [System.Text.Encoding.UTF8.GetBytes(Message)], ownRetriesCount: 1, queueRetriesCount: 0, Guid.NewGuid().ToString("N")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var file = new FileInfo(Path.Combine(_folder, PreferenceStore.FileName));
        if (file.Exists) Console.WriteLine($"// store at the cap: {Batches} batches, preference file {file.Length / 1024} KiB");
        PreferenceStore.Unload();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int SerialiseTheFailedListAtTheCap() => BatchListStore.Serialize(_batches).Length;

    [Benchmark]
    public void WriteTheFailedListAtTheCapAndFlushTheStore()
    {
        BatchListStore.Save(_cache, Key, _batches);
        _cache.Save();
    }
}
