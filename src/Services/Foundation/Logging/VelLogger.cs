/*
 * Funnels the severity-specific methods into LogWithSeverity, which drops whatever ranks below
 * ERROR and writes the rest to the engine log with the emitter id in front. The settings are
 * loaded on first use, yet their content changes neither the filter nor the answer of
 * GetEmitterSeverity.
 */
using Korvessa.Engine;
using Velgor.ServicesManagerNS;

namespace Velgor.Logging;

/// <summary>The service libraries' logger: "[emitter] message" lines to the engine log, errors and exceptions only.</summary>
public sealed class VelLogger : IService
{
    private VelLoggerSettings? _settings;

    public ServiceStatus Init() => ServiceStatus.SUCCESS;

    public void ResetService()
    {
    }

    public void LogVerbose(string logEmitterId, string message) => LogWithSeverity(logEmitterId, LogSeverity.VERBOSE, message);

    public void LogInfo(string logEmitterId, string message) => LogWithSeverity(logEmitterId, LogSeverity.INFO, message);

    public void LogDebug(string logEmitterId, string message) => LogWithSeverity(logEmitterId, LogSeverity.DEBUG, message);

    public void LogWarning(string logEmitterId, string message) => LogWithSeverity(logEmitterId, LogSeverity.WARNING, message);

    public void LogError(string logEmitterId, string message) => LogWithSeverity(logEmitterId, LogSeverity.ERROR, message);

    public void LogException(string logEmitterId, string message) => LogWithSeverity(logEmitterId, LogSeverity.EXCEPTION, message);

    public void LogWithSeverity(string logEmitterId, LogSeverity severity, string message)
    {
        // Runs before the filter, so even a dropped message triggers the load. A null result is
        // not kept: while the asset is missing, each call tries again and GetSettings logs its
        // error again.
        _settings ??= VelLoggerSettings.GetSettings();
        // The filter is the same with or without the asset: below ERROR nothing prints.
        if (severity < LogSeverity.ERROR) return;
        var line = "[" + logEmitterId + "] " + message;
        // Past the filter, the named values left are ERROR (4) and EXCEPTION (5); the default
        // branch takes only numbers above the enum's range, such as 6.
        switch (severity)
        {
            case LogSeverity.EXCEPTION: Log.Exception(new Exception(line)); break;
            case LogSeverity.ERROR: Log.Error(line); break;
            default: Log.Info(line); break;
        }
    }

    public LogSeverity GetEmitterSeverity(string logEmitterId)
    {
        _settings ??= VelLoggerSettings.GetSettings();
        return LogSeverity.ERROR;
    }
}
