/*
 * Severities in rising order; VelLogger compares their numbers with ERROR.
 */
namespace Velgor.Logging;

public enum LogSeverity
{
    VERBOSE = 0,
    INFO = 1,
    DEBUG = 2,
    WARNING = 3,
    ERROR = 4,
    EXCEPTION = 5,
}
