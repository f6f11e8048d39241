using Korvessa.Engine;

namespace Korvessa.Services;

/// <summary>
/// Desktop stand-in of the native geolocation bridge. "Is in Europe" is a setting, so a
/// European player can be simulated: the start options' choice, else the environment variable
/// KORVESSA_IN_EUROPE, else "GDPR/GeolocationStandIn", else outside Europe.
/// </summary>
public static class GeolocationBridgeStandIn
{
    public const string EnvironmentVariable = "KORVESSA_IN_EUROPE";
    public const string ResourcePath = "GDPR/GeolocationStandIn";

    /// <summary>Set by the game's boot from its start options (or a test); null defers to the environment and the asset.</summary>
    public static bool? InEuropeOverride { get; set; }

    public static bool IsInEurope()
    {
        if (InEuropeOverride is { } chosen) return chosen;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
            return env.Trim() is "1" || env.Trim().Equals("true", StringComparison.OrdinalIgnoreCase);
        return Resources.TryLoad<Settings>(ResourcePath, out var settings) && settings is { isInEurope: true };
    }

    public static string GetIsoCode() => IsInEurope() ? "FR" : "US";

    public static string GetTimeZone() => TimeZoneInfo.Local.Id;

    public sealed class Settings
    {
        public bool isInEurope;
    }
}
