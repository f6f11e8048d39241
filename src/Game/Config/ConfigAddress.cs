using System.Globalization;

namespace Korvessa.Game;

/// <summary>
/// The configuration is downloaded code, so it comes only over HTTPS; plain HTTP is accepted
/// only from 127.0.0.1 (local servers and tests).
/// </summary>
public static class ConfigAddress
{
    public static bool IsAllowed(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0;
        return uri.Scheme == Uri.UriSchemeHttp && uri.Host == "127.0.0.1";
    }

    /// <summary>The address with a cache-busting "cb=" query value appended.</summary>
    public static string WithCacheBuster(string url, int cacheBuster) =>
        url + (url.Contains('?') ? "&" : "?") + "cb=" + cacheBuster.ToString(CultureInfo.InvariantCulture);

    /// <summary>Only an address that itself ends in ".bin" serves an enciphered body.</summary>
    public static bool IsEnciphered(string url) => url.EndsWith(".bin", StringComparison.Ordinal);
}
