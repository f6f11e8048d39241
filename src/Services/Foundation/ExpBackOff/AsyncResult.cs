/*
 * Tells ExponentialBackOff.Act whether an attempt ends the run or is repeated.
 */
namespace Velgor.ExpBackOff;

public enum AsyncResult
{
    SUCCEEDED = 0,
    FAILED_RETRYABLE = 1,
    FAILED_DEFINITE = 2,
}
