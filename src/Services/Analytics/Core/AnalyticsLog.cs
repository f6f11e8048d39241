using Korvessa.Engine;
using Velgor.Logging;
using Velgor.ServicesManagerNS;

namespace Velgor.Analytics;

/// <summary>Errors of the analytics libraries, through the logging service when it exists.</summary>
internal static class AnalyticsLog
{
    private static VelLogger? _logger;

    public static void Error(string emitterId, string message)
    {
        if (Logger is { } velLogger) velLogger.LogError(emitterId, message);
        else Log.Error("[" + emitterId + "] " + message);
    }

    public static void Exception(string emitterId, string what, Exception e) => Error(emitterId, what + ": " + e);

    // Fetched once without the status check: errors may be logged before the services are up.
    private static VelLogger? Logger => _logger ??= ServicesManager.Instance?.GetService<VelLogger>(true);
}
