/*
 * Holds one geolocation answer in public fields and offers shorter read-only names for a few of
 * them. Fields start as "unknown" or -1, so a value that was never filled in can be told from a
 * real one.
 */
namespace Velgor.GeoLocation;

/// <summary>What the geolocation service answers about an address; the field names are its JSON keys.</summary>
public sealed class GeoLocationData
{
    /// <summary>
    /// Renaming a field breaks its match with the JSON key. System.Text.Json skips fields unless
    /// told to include them.
    /// </summary>
    public string geoplugin_request = "unknown";
    public int geoplugin_status = -1;
    public string geoplugin_delay = "unknown";
    public string geoplugin_credit = "unknown";
    public string geoplugin_city = "unknown";
    public string geoplugin_region = "unknown";
    public string geoplugin_regionCode = "unknown";
    public string geoplugin_regionName = "unknown";
    public string geoplugin_areaCode = "unknown";
    public string geoplugin_dmaCode = "unknown";
    public string geoplugin_countryCode = "unknown";
    public string geoplugin_countryName = "unknown";
    /// <summary>
    /// A number and not a bool, which leaves -1 free to mean that nothing was received.
    /// </summary>
    public int geoplugin_inEU = -1;
    public int geoplugin_euVATrate = -1;
    public string geoplugin_continentCode = "unknown";
    public string geoplugin_continentName = "unknown";
    /// <summary>
    /// Kept as text, so code that calculates with it has to parse it and expect "unknown".
    /// </summary>
    public string geoplugin_latitude = "unknown";
    public string geoplugin_longitude = "unknown";
    public string geoplugin_locationAccuracyRadius = "unknown";
    public string geoplugin_timezone = "unknown";
    public string geoplugin_currencyCode = "unknown";
    public string geoplugin_currencySymbol = "unknown";
    public string geoplugin_currencySymbol_UTF8 = "unknown";
    public float geoplugin_currencyConverter = -1.0f;

    /// <summary>
    /// Reads the field at each call, so it gives "unknown" until the field is filled.
    /// </summary>
    public string City => geoplugin_city;

    public string Region => geoplugin_region;

    public string CountryCode => geoplugin_countryCode;

    public string CountryName => geoplugin_countryName;

    public string ContinentName => geoplugin_continentName;
}
