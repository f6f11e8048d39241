/*
 * Holds the checked limits that BatchManager works with; the private constructor leaves
 * WithSizeAndTimeLimit as the way in, so the ranges below hold for every instance.
 */
namespace Velgor.BatchProcessor;

/// <summary>When a batch closes and how many failed batches are kept.</summary>
public sealed class BatchOptions
{
    public const int MaxTimeFrameInSeconds = 90;
    public const int MaxBatchesLimit = 50000;

    private BatchOptions()
    {
    }

    /// <summary>
    /// Zero turns the time window off, and zero in ItemsLimitPerBatch turns the item limit off; the
    /// factory refuses both at once, since nothing would then close a batch.
    /// </summary>
    public int TimeFrameInSeconds { get; private set; }
    public int ItemsLimitPerBatch { get; private set; }
    /// <summary>
    /// Ends both storage keys of a manager, so managers sharing a cache need different suffixes or
    /// they overwrite each other's lists.
    /// </summary>
    public string DatacacheSuffix { get; private set; } = "";
    public int MaxBatchesToKeep { get; private set; }
    public int AmountToDeleteOnMaxReached { get; private set; }

    public static BatchOptions WithSizeAndTimeLimit(uint timeFrameInSeconds, uint itemsLimitPerBatch, string? dataCacheSuffix,
        uint maxBatchesToKeep, uint amountToDeleteOnMaxReached)
    {
        if (timeFrameInSeconds == 0 && itemsLimitPerBatch == 0)
            throw new ArgumentException("Either a time or items limit must be used to use the BatchManager.");
        if (string.IsNullOrEmpty(dataCacheSuffix))
            throw new ArgumentException("You must provide a non null nor empty string as datacacheSuffix.");
        // The deletion amount is capped at half of this: keeping 100 and deleting 80 gives 50.
        var keep = (int)Math.Min(maxBatchesToKeep, MaxBatchesLimit);
        return new BatchOptions
        {
            TimeFrameInSeconds = (int)Math.Min(timeFrameInSeconds, MaxTimeFrameInSeconds),
            // Counts above the signed range are treated as no practical limit.
            ItemsLimitPerBatch = (int)Math.Min(itemsLimitPerBatch, int.MaxValue),
            DatacacheSuffix = dataCacheSuffix,
            MaxBatchesToKeep = keep,
            AmountToDeleteOnMaxReached = (int)Math.Min(amountToDeleteOnMaxReached, (uint)(keep / 2)),
        };
    }
}
