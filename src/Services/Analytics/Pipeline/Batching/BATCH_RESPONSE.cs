namespace Velgor.BatchProcessor;

/// <summary>What a batch's send function answers.</summary>
public enum BATCH_RESPONSE
{
    SUCCESS = 0,
    RETRY = 1,
    FAILURE = 2,
    RETRY_STOP_PROCESSING = 3,
    FAILURE_STOP_PROCESSING = 4,
}
