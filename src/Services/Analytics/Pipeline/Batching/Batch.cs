using System.Text.Json.Serialization;

namespace Velgor.BatchProcessor;

/// <summary>A group of items sent as one; stored with its fields as they are.</summary>
public sealed class Batch<T>
{
    public List<T> itemsToBatch = [];
    public string id = NewId();
    public long creationTsInSeconds;
    public int ownRetriesCount;
    public int queueRetriesCount;

    public Batch()
    {
        creationTsInSeconds = BatchClock.NowSeconds();
    }

    /// <summary>A batch rebuilt from stored values.</summary>
    public Batch(long timestampInSec, List<T> items, int ownRetriesCount, int queueRetriesCount, string batchId)
    {
        creationTsInSeconds = timestampInSec;
        itemsToBatch = items;
        this.ownRetriesCount = ownRetriesCount;
        this.queueRetriesCount = queueRetriesCount;
        id = batchId;
    }

    [JsonIgnore] public IReadOnlyList<T> Items => itemsToBatch;
    [JsonIgnore] public int Count => itemsToBatch.Count;
    [JsonIgnore] public string ID => id;
    [JsonIgnore] public int OwnRetriesCount => ownRetriesCount;
    [JsonIgnore] public int QueueRetriesCount => queueRetriesCount;
    [JsonIgnore] public long CreationTsInSeconds => creationTsInSeconds;

    internal void Add(T item)
    {
        if (itemsToBatch.Count == 0) creationTsInSeconds = BatchClock.NowSeconds();
        itemsToBatch.Add(item);
    }

    internal void IncrementOwnRetries() => ownRetriesCount++;

    internal void IncrementQueueRetries() => queueRetriesCount++;

    /// <summary>Emptied for reuse: a new id, no retries; its time is renewed by its next item.</summary>
    internal void Clear()
    {
        itemsToBatch.Clear();
        id = NewId();
        ownRetriesCount = 0;
        queueRetriesCount = 0;
    }

    private static string NewId() => Guid.NewGuid().ToString("N");
}
