/*
 * Pairs an emitter id with a minimum severity for the list in VelLoggerSettings; JsonInclude lets
 * the serializer reach the private fields, which otherwise start as an empty id and ERROR.
 */
using System.Text.Json.Serialization;

namespace Velgor.Logging;

public sealed class LogEmitterSettings
{
    [JsonInclude] private string _logEmitterId = "";
    [JsonInclude] private LogSeverity _minimumLogSeverity = LogSeverity.ERROR;

    public LogEmitterSettings()
    {
    }

    public LogEmitterSettings(string logEmitterId, LogSeverity minimumLogSeverity)
    {
        _logEmitterId = logEmitterId;
        _minimumLogSeverity = minimumLogSeverity;
    }

    public string LogEmitterId => _logEmitterId;

    public LogSeverity MinimumLogSeverity => _minimumLogSeverity;
}
