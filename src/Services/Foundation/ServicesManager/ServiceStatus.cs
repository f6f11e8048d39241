/*
 * Describes a service's start-up state, both as Init's answer and in lookups.
 */
namespace Velgor.ServicesManagerNS;

public enum ServiceStatus
{
    SUCCESS = 0,
    FAILURE = 1,
    IN_PROGRESS = 2,
    NOT_STARTED = 3,
    UNKNOWN = 4,
}
