/*
 * Carries the start options to AttributionSdk.Start, which keeps the instance and records the
 * options, with the token reduced to whether it is present.
 */
namespace Korvessa.Services;

/// <summary>
/// Start writes the member's name, not its number, so a rename changes the recorded lines.
/// </summary>
public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}

public enum AttributionLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
    Suppress = 5,
}

/// <summary>How the SDK is started.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
    public bool EventBuffering { get; set; }
    public bool LaunchDeferredDeeplink { get; set; }
}
