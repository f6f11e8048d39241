/*
 * Checks the start of GeoLocationService against local HTTP servers: one answers with the device's
 * address, the other with the location for that address. A test sets the answers, URLs or a stored
 * record first, then starts the locator and steps frames until it reports that it is initialised.
 * A record stored less than a day ago ends the start without a request. When a request fails the
 * service still reports SUCCESS, with a default record, so the tests tell the cases apart by the
 * data, the requests received and the log.
 */
using Korvessa.Engine;
using Velgor.DataCacheLocalNS;
using Velgor.GeoLocation;
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

public sealed class GeoLocationServiceTests : FoundationTestBase
{
    /// <summary>
    /// The city is left out on purpose, to show that an absent field keeps "unknown". The currency
    /// rate is a quoted number and must still be read as the float 0.92.
    /// </summary>
    private const string Answer = "{\"geoplugin_request\":\"203.0.113.7\",\"geoplugin_status\":200,\"geoplugin_countryCode\":\"FR\"," +
                                  "\"geoplugin_countryName\":\"France\",\"geoplugin_continentName\":\"Europe\",\"geoplugin_inEU\":1," +
                                  "\"geoplugin_region\":\"Normandy\",\"geoplugin_currencyConverter\":\"0.92\"}";

    private readonly GeoLocationService _geo = new();
    /// <summary>
    /// The echo server reads this field at each request, so a test can change it up to the moment
    /// it starts the locator. The line break at the end makes the normal case depend on trimming.
    /// </summary>
    private string _echoText = "203.0.113.7\n";
    private readonly LoopbackServer _echo;
    private readonly LoopbackServer _location;

    public GeoLocationServiceTests()
    {
        _echo = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, _echoText));
        _location = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, Answer));
        _geo.Settings = new GeoLocationSettings { ipEchoUrl = _echo.Url("/"), geoLocationUrl = _location.Url("/json.gp?ip="), requestTimeoutSeconds = 2 };
        // The factory hands out this same instance, so settings a test changes before Start take
        // effect, and the result can be read from _geo.
        ServiceRegistry.Register("test.Geo", () => _geo);
    }

    public override void Dispose()
    {
        // The servers are closed before the base class resets the engine, the clock and the store.
        _echo.Dispose();
        _location.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The data cache is part of the list because the service reads and stores its record there.
    /// </summary>
    private static ServicesManager Start() =>
        StartLocator(false, "Velgor.Logging.VelLogger, VelLogger", "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal", "test.Geo");

    /// <summary>
    /// Must run before Start. This cache object is separate from the one the locator creates, and
    /// the two meet in PreferenceStore. The record expires after one day, so an age of 23 hours
    /// leaves it valid and 25 hours does not.
    /// </summary>
    private void StoreRecord(string city, TimeSpan age)
    {
        var cache = new DataCacheLocal();
        cache.SetObject(GeoLocationService.CACHED_GEO_DATA_KEY, new GeoLocationData { geoplugin_city = city }, 1, TIME_UNIT.Days);
        Clock.Advance(age);
    }

    /// <summary>
    /// Texts default to "unknown" and numbers to -1, which tells "no answer" apart from a real 0
    /// such as "not in the EU".
    /// </summary>
    private static void AssertDefault(GeoLocationData data)
    {
        Assert.Equal(("unknown", "unknown", "unknown", -1, -1f), (data.City, data.CountryCode, data.geoplugin_timezone, data.geoplugin_inEU, data.geoplugin_currencyConverter));
    }

    [Fact]
    public void A_fresh_start_asks_both_services_and_keeps_the_record_one_day()
    {
        var locator = Start();
        // Nothing has stepped a frame yet, so the requests can't have finished. StepUntil then
        // pumps the awaits that continue the start.
        Assert.Equal(ServiceStatus.IN_PROGRESS, locator.GetServiceStatus<GeoLocationService>());
        StepUntil(() => locator.IsInitialized);

        var data = _geo.GeoLocationData!;
        Assert.Equal(("FR", "France", "Europe", "Normandy", 1, 0.92f), (data.CountryCode, data.CountryName, data.ContinentName, data.Region, data.geoplugin_inEU, data.geoplugin_currencyConverter));
        Assert.Equal("unknown", data.City); // absent from the answer
        // The echoed address, without its line break, is appended to the location URL as it is.
        Assert.Equal("/json.gp?ip=203.0.113.7", _location.Requests.Single().Path);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GeoLocationService>());

        var cache = locator.GetService<DataCacheLocal>()!;
        // The stored end is one day from now on the fake clock, 86,400,000 ms, and this is what
        // later starts compare with.
        Assert.Equal(Clock.GetUtcNow().ToUnixTimeMilliseconds() + 86_400_000L, cache.GetLong(GeoLocationService.CACHED_GEO_DATA_KEY + "_date"));
    }

    [Fact]
    public void A_record_under_a_day_old_is_reported_inside_init_without_a_request()
    {
        StoreRecord("Caen", TimeSpan.FromHours(23));
        var locator = Start();

        Assert.True(locator.IsInitialized); // no frame needed
        Assert.Equal("Caen", _geo.GeoLocationData!.City);
        Assert.Empty(_echo.Requests);
        Assert.Empty(_location.Requests);
    }

    [Fact]
    public void An_old_record_and_a_refused_connection_give_the_default_record_and_one_warning_line()
    {
        // At 25 hours the record is expired, so the service has to try the network and may not
        // fall back to "Caen".
        StoreRecord("Caen", TimeSpan.FromHours(25));
        // Nothing listens on a free port, so the connection is refused at once and no timeout is
        // involved.
        _geo.Settings.ipEchoUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/";
        using var log = Log.Capture(global: true);

        var locator = Start();
        StepUntil(() => locator.IsInitialized);

        AssertDefault(_geo.GeoLocationData!);
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("[DeviceLocationManager]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("[DeviceLocationManager] No location data, the service could not be reached: ", line.Message, StringComparison.Ordinal);
        // Being unreachable is an expected state, so it gives one warning line without a stack
        // trace. The two checks look for a line break and for the " at " of a trace.
        Assert.DoesNotContain('\n', line.Message);
        Assert.DoesNotContain(" at ", line.Message);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GeoLocationService>());
    }

    [Fact]
    public void A_location_answer_that_is_not_json_is_an_error_with_its_stack_trace()
    {
        // Only the second address is replaced, so the echo step succeeds and the failure comes
        // from parsing the cut-off JSON. Unlike a refused connection, this is logged as an error
        // with its trace.
        using var broken = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, "{\"geoplugin_city\": "));
        _geo.Settings.geoLocationUrl = broken.Url("/json.gp?ip=");
        using var log = Log.Capture(global: true);

        var locator = Start();
        StepUntil(() => locator.IsInitialized);

        AssertDefault(_geo.GeoLocationData!);
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("[DeviceLocationManager]", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("JsonException", line.Message);
        Assert.Contains(" at ", line.Message);
    }

    /// <summary>
    /// The answer becomes part of the next URL, so it must be an address and nothing more: the
    /// second row would add a query parameter. "12" shows that parsing alone is not enough, since
    /// IPAddress.TryParse accepts it as 0.0.0.12.
    /// </summary>
    [Theory]
    [InlineData("<html>blocked</html>")]
    [InlineData("203.0.113.7&ip=10.0.0.1")]
    [InlineData("../admin")]
    [InlineData("12")]
    [InlineData("")]
    public void An_echo_answer_that_is_not_an_address_never_reaches_the_second_request(string answer)
    {
        _echoText = answer;
        using var log = Log.Capture(global: true);
        var locator = Start();
        StepUntil(() => locator.IsInitialized);

        Assert.Empty(_location.Requests);
        AssertDefault(_geo.GeoLocationData!);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("answered no IP address"));
    }

    /// <summary>
    /// Spaces and line breaks around the address are removed, and an IPv6 address passes with its
    /// colons unescaped.
    /// </summary>
    [Theory]
    [InlineData(" 198.51.100.23 \r\n", "198.51.100.23")]
    [InlineData("2001:db8::1", "2001:db8::1")]
    public void Addresses_pass_trimmed(string answer, string expected)
    {
        _echoText = answer;
        var locator = Start();
        StepUntil(() => locator.IsInitialized);
        Assert.Equal("/json.gp?ip=" + expected, _location.Requests.Single().Path);
    }

    /// <summary>
    /// The server stays silent for 5 s of real time, while the test waits 3 s at most. It can pass
    /// only if the 0.2 s request timeout ends the wait.
    /// </summary>
    [Fact]
    public void A_silent_endpoint_times_out_well_before_the_locator_limit()
    {
        using var hang = new LoopbackServer(async (_, _, res) =>
        {
            await Task.Delay(5000);
            res.Abort();
        });
        _geo.Settings.ipEchoUrl = hang.Url("/");
        _geo.Settings.requestTimeoutSeconds = 0.2f;

        var locator = Start();
        StepUntil(() => locator.IsInitialized, seconds: 3);
        AssertDefault(_geo.GeoLocationData!);
        Assert.Equal(ServiceStatus.SUCCESS, locator.GetServiceStatus<GeoLocationService>());
    }

    [Fact]
    public void After_a_reset_the_start_up_runs_again_and_reuses_the_stored_record()
    {
        var locator = Start();
        StepUntil(() => locator.IsInitialized);
        Assert.Single(_location.Requests);

        // The reset clears the record in memory but leaves the stored one, which is still under a
        // day old. The second start therefore finishes inside InitServices, and the request count
        // stays at one.
        locator.ResetServices([_geo], false);
        Assert.Null(_geo.GeoLocationData);
        locator.InitServices();
        Assert.True(locator.IsInitialized); // from the cache, inside Init
        Assert.Equal("FR", _geo.GeoLocationData!.CountryCode);
        Assert.Single(_location.Requests);
    }

    [Fact]
    public void The_shipped_settings_load_and_keep_both_requests_under_the_locator_limit()
    {
        var settings = GeoLocationSettings.Load();
        Assert.StartsWith("https://", settings.ipEchoUrl);
        Assert.EndsWith("?ip=", settings.geoLocationUrl);
        // The two requests run one after the other, so twice the timeout has to fit within the
        // locator's own limit. Otherwise the locator could give up before the service reports its
        // default record.
        Assert.True(settings.requestTimeoutSeconds * 2 < ServicesManager.TIMEOUT_SECONDS);
    }
}

public sealed class GeoLocationOfflineTests : FoundationTestBase
{
    [Fact]
    public void Without_a_network_no_request_is_made_and_the_default_record_is_reported()
    {
        using var echo = new LoopbackServer((_, _, res) => LoopbackServer.Text(res, "203.0.113.7"));
        // Both URLs lead to the same server, so one empty request list covers the echo and the
        // location step.
        var geo = new GeoLocationService { Settings = new GeoLocationSettings { ipEchoUrl = echo.Url("/"), geoLocationUrl = echo.Url("/json.gp?ip=") } };
        ServiceRegistry.Register("test.GeoOffline", () => geo);
        Reachability.Override = NetworkReachability.NotReachable;
        try
        {
            var locator = StartLocator(false, "Velgor.DataCacheLocalNS.DataCacheLocal, DataCacheLocal", "test.GeoOffline");
            StepUntil(() => locator.IsInitialized);
            Assert.Empty(echo.Requests);
            Assert.Equal("unknown", geo.GeoLocationData!.CountryCode);
        }
        finally
        {
            // The override is static and would make later tests run offline, so it is cleared even
            // when an assertion fails.
            Reachability.Override = null;
        }
    }
}
