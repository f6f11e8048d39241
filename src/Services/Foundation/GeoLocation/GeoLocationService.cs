using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization;
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.Extensions;
using Velgor.Logging;
using Velgor.ServicesManagerNS;

namespace Velgor.GeoLocation;

/// <summary>
/// Learns where the device is from its public address: the address from an echo service, then a
/// record about it from a geolocation service, kept one day in the data cache. It always ends with
/// SUCCESS; when nothing can be learnt every field holds its default.
/// </summary>
public sealed class GeoLocationService : IServiceAsync, ILogEmitter
{
    public const string CACHED_GEO_DATA_KEY = "cached_geo_location_data";
    public const int CACHE_DURATION = 1;
    public const TIME_UNIT CACHE_TIME_UNIT = TIME_UNIT.Days;

    private static readonly JsonSerializerOptions _answerOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    private VelLogger? _logger;
    private DataCacheLocal? _dataCacheLocal;
    private GeoLocationSettings? _settings;

    public event ServiceInitializedHandler? OnInitialized;

    public string LogEmitterId => "DeviceLocationManager";

    public GeoLocationData? GeoLocationData { get; private set; }

    /// <summary>The endpoints; loaded from resources on first need unless set (tests point them at loopback servers).</summary>
    public GeoLocationSettings Settings
    {
        get => _settings ??= GeoLocationSettings.Load();
        set => _settings = value;
    }

    public string GET_IP_ADDRESS_URL => Settings.ipEchoUrl;

    public string GET_LOCATION_URL => Settings.geoLocationUrl;

    public ServiceStatus Init()
    {
        RetrieveIpAndLocationData().HandleBackgroundException();
        return ServiceStatus.IN_PROGRESS;
    }

    public void ResetService() => GeoLocationData = null;

    private VelLogger? Logger => _logger ??= ServicesManager.Instance?.GetService<VelLogger>();

    private DataCacheLocal DataCache =>
        _dataCacheLocal ??= ServicesManager.Instance?.GetService<DataCacheLocal>() ?? throw new InvalidOperationException("The data cache is not available.");

    private async Task RetrieveIpAndLocationData()
    {
        if (GeoLocationData is null)
        {
            try
            {
                GeoLocationData? record = null;
                if (DataCache.HasDataKey(CACHED_GEO_DATA_KEY)) record = DataCache.GetTemporaryObject<GeoLocationData>(CACHED_GEO_DATA_KEY, null);
                record ??= await GetGeoDataFromInternet();
                GeoLocationData = record;
            }
            catch (Exception e) when (IsUnreachable(e))
            {
                // Offline is an expected state: one line, no stack trace. Straight to the engine log,
                // since the library logger prints nothing below an error.
                Log.Warning($"[{LogEmitterId}] No location data, the service could not be reached: {OneLine(e.Message)}");
            }
            catch (Exception e)
            {
                LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to fetch location data : {0}", e));
            }
        }

        GeoLocationData ??= new GeoLocationData();
        OnInitialized?.Invoke(this, ServiceStatus.SUCCESS);
    }

    private async Task<GeoLocationData?> GetGeoDataFromInternet()
    {
        if (GET_IP_ADDRESS_URL.Length == 0 || GET_LOCATION_URL.Length == 0) throw new InvalidOperationException("No geolocation endpoints are configured.");
        if (Reachability.InternetReachability == NetworkReachability.NotReachable) throw new HttpRequestException("No network is reachable.");
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(Settings.requestTimeoutSeconds) };
        var echoed = await client.GetStringAsync(GET_IP_ADDRESS_URL);
        // The echo answer goes into the next address: only a plain IP address may.
        var ip = ValidatedAddress(echoed) ?? throw new InvalidDataException($"The echo service answered no IP address: \"{Shorten(echoed)}\"");
        var json = await client.GetStringAsync(GET_LOCATION_URL + ip);
        var record = JsonSerializer.Deserialize<GeoLocationData>(json, _answerOptions);
        if (record is not null) DataCache.SetObject(CACHED_GEO_DATA_KEY, record, CACHE_DURATION, CACHE_TIME_UNIT);
        else record = DataCache.GetObject<GeoLocationData>(CACHED_GEO_DATA_KEY);
        return record;
    }

    /// <summary>The trimmed text when it is an IPv4 dotted quad or an IPv6 address, else null.</summary>
    internal static string? ValidatedAddress(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length is 0 or > 45 || trimmed.Any(c => !(char.IsAsciiHexDigit(c) || c is '.' or ':'))) return null;
        if (!IPAddress.TryParse(trimmed, out var address)) return null;
        if (address.AddressFamily == AddressFamily.InterNetwork && trimmed.Count(c => c == '.') != 3) return null;
        return trimmed;
    }

    /// <summary>No network, a refused or dropped connection, or no answer in time; not a bad answer or a bug.</summary>
    private static bool IsUnreachable(Exception e) =>
        e is HttpRequestException { StatusCode: null } or TaskCanceledException { InnerException: TimeoutException };

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "…";

    private void LogError(string message)
    {
        if (Logger is { } logger) logger.LogError(LogEmitterId, message);
        else Log.Error("[" + LogEmitterId + "] " + message);
    }
}
