/*
 * Answers of TasksExtensions.WaitUntil: time-out came first, cancellation was seen, or the
 * condition held.
 */
namespace Velgor.Extensions;

public enum RESPONSE_TYPE
{
    TIMED_OUT = 0,
    CANCELLED = 1,
    SUCCEED = 2,
}
