using System.Text.Json.Serialization;
using Korvessa.Engine;
using Velgor.Reflection;

namespace Velgor.Logging;

/// <summary>Per-emitter settings of the logger. This build prints errors and exceptions only, whatever they say.</summary>
public sealed class VelLoggerSettings
{
    public const string PATH_IN_RESOURCES = "VelLogger/VelLoggerSettings";
    public const string FULL_PATH = "Assets/Resources/VelLogger/VelLoggerSettings.asset";

    [JsonInclude] private List<LogEmitterSettings> _logEmitterSettings = [];

    public IReadOnlyList<LogEmitterSettings> LogEmitterSettings => _logEmitterSettings;

    public static VelLoggerSettings? GetSettings()
    {
        if (Resources.TryLoad<VelLoggerSettings>(PATH_IN_RESOURCES, out var settings) && settings is not null) return settings;
        Log.Error("Could not find settings for the VelLogger. Please run once in Editor mode to generate them in your Resources folder.");
        return null;
    }

    public bool ShouldLog(string logEmitterId, LogSeverity severity) => severity > LogSeverity.WARNING;

    public LogSeverity GetEmitterSeverity(string logEmitterId) => LogSeverity.ERROR;

    /// <summary>Adds an entry for every log emitter class that has none yet (a tooling step).</summary>
    public void AddMissingLogEmitters()
    {
        foreach (var type in TypeReflection.GetTypesThatImplementsInterface<ILogEmitter>())
        {
            if (_logEmitterSettings.Any(s => s.LogEmitterId == type.Name)) continue;
            _logEmitterSettings.Add(new LogEmitterSettings(type.Name, LogSeverity.ERROR));
        }
    }
}
