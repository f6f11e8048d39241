using Korvessa.Engine;

namespace Velgor.GeoLocation;

/// <summary>The two outside endpoints of the geolocation service and how long each request may take.</summary>
public sealed class GeoLocationSettings
{
    public const string PATH_IN_RESOURCES = "GeoLocation/GeoLocationSettings";

    /// <summary>Answers the caller's public IP address as plain text.</summary>
    public string ipEchoUrl = "";

    /// <summary>Prefix to which the address is appended ("…/json.gp?ip=").</summary>
    public string geoLocationUrl = "";

    /// <summary>Seconds per request; both together stay under the locator's 10 s.</summary>
    public float requestTimeoutSeconds = 4f;

    /// <summary>The asset, or a default without endpoints (no requests are made) when it is missing.</summary>
    public static GeoLocationSettings Load()
    {
        if (Resources.TryLoad<GeoLocationSettings>(PATH_IN_RESOURCES, out var settings) && settings is not null)
        {
            settings.Validate();
            return settings;
        }

        Log.Warning($"Geolocation settings \"{PATH_IN_RESOURCES}\" are missing; the location stays unknown.");
        return new GeoLocationSettings();
    }

    public void Validate()
    {
        if (!(requestTimeoutSeconds > 0f))
            throw new InvalidDataException($"{PATH_IN_RESOURCES}: field \"requestTimeoutSeconds\" must be positive, got {requestTimeoutSeconds}");
        foreach (var (field, url) in new[] { ("ipEchoUrl", ipEchoUrl), ("geoLocationUrl", geoLocationUrl) })
        {
            if (url.Length > 0 && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                throw new InvalidDataException($"{PATH_IN_RESOURCES}: field \"{field}\" is not an http(s) address: \"{url}\"");
        }
    }
}
