using Velgor.Date.Utilities;

namespace Velgor.BatchProcessor;

/// <summary>The batches' clock: the time service's local seconds unless a test sets another.</summary>
public static class BatchClock
{
    public static Func<long>? Override { get; set; }

    public static long NowSeconds() => Override?.Invoke() ?? DateUtilities.GetTimestampSeconds();
}
