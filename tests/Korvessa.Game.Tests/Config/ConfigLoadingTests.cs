/*
 * Covers where the configuration text comes from: a download, the enciphered cache, or nothing at
 * all. Most tests start a local server, point the settings at it, start a manager and then look at
 * the parsed panels, the logged errors and the cache file. Loading parses the text, but the cache
 * is written only when a panel is applied, so tests about caching call ApplyPanel as well. Tests
 * of the timeout swap in a fake real-time clock, which separates real seconds from game seconds.
 */
using System.Text;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Korvessa.Game.Tests;

/// <summary>Fetching from a loopback server, the enciphered cache and every fallback between them.</summary>
public sealed class ConfigLoadingTests : ConfigTestBase
{
    private static readonly string _fixtureText = File.ReadAllText(FixturePath("remote.cfg"));

    /// <summary>
    /// These panels and patches exist only in the fixture, so they tell it apart from the short
    /// texts the servers send in the fallback tests.
    /// </summary>
    private static void AssertFixtureParsed()
    {
        Assert.Equal(["A", "B"], ConfigManager.Panels.Select(p => p.Name));
        Assert.Equal([30f, 70f], ConfigManager.Panels.Select(p => p.Odds));
        Assert.Equal(2, ConfigManager.GlobalSet.Patches.Count);
    }

    [Theory]
    [InlineData("/remote.cfg", "remote.cfg")]
    [InlineData("/remote.bin", "remote.bin")]
    public void A_served_text_is_parsed_applied_and_cached(string path, string fixture)
    {
        using var server = ConfigServer.Serving(File.ReadAllBytes(FixturePath(fixture)));
        var manager = StartManager(Settings(server.Url(path)));

        AssertFixtureParsed();
        Assert.Empty(Errors);
        // One request only, with a cb number of one to five digits added to the address.
        Assert.Matches(@"^" + path.Replace(".", @"\.") + @"\?cb=\d{1,5}$", Assert.Single(server.Paths));
        // Cached only once it has been applied.
        Assert.False(File.Exists(CachePath()));

        manager.ApplyPanel(manager.DecidePanel("B"));
        // The cache holds the clear text enciphered the standard way, nothing else.
        Assert.Equal(_fixtureText, ConfigCipher.Decrypt(File.ReadAllBytes(CachePath()), Encoding.ASCII.GetBytes(Key), Encoding.ASCII.GetBytes(Salt)));
        // Byte for byte the same as the enciphered fixture, so the cipher gives the same output
        // for the same text, key and salt, and both served forms leave the same cache.
        Assert.Equal(File.ReadAllBytes(FixturePath("remote.bin")), File.ReadAllBytes(CachePath()));
        var controller = ConfigFixtureController.Instance;
        Assert.Equal((13, 2.5f, "global // kept"), (controller.Lives, controller.Speed, controller.Label));
        // Panel B does not set the price, so it keeps its default; panel A below does.
        Assert.Equal(default, controller.Price);

        manager.ApplyPanel("A");
        Assert.Equal(HugeNumber.FromString("2.5#4"), ConfigFixtureController.Instance.Price);
        // Moving to panel A replaces B's 2.5 rather than leaving it in place.
        Assert.Equal(1.5f, ConfigFixtureController.Instance.Speed);
    }

    [Fact]
    public void The_cache_is_read_when_there_is_no_address_or_no_network()
    {
        WriteCache(CachePath(), _fixtureText);
        StartManager(Settings());
        AssertFixtureParsed();
        Assert.Contains("Loading config from cyphered cache", LogCapture.Messages);

        EngineLoop.Reset();
        Reachability.Override = NetworkReachability.NotReachable;
        // The server has a different panel ready, so the empty request list and the fixture's
        // panels together show that no request was tried.
        using var server = ConfigServer.Serving(Encoding.UTF8.GetBytes("panel Other"));
        StartManager(Settings(server.Url("/c.txt")));
        Assert.Empty(server.Paths);
        AssertFixtureParsed();
    }

    [Fact]
    public void Nothing_anywhere_still_reports_loaded_with_an_empty_configuration()
    {
        var manager = StartManager(Settings());

        Assert.Contains("No configuration loaded", LogCapture.Messages);
        Assert.Empty(ConfigManager.Panels);
        Assert.Empty(ConfigManager.GlobalSet.Patches);
        // With no panels to choose from, the name passed in comes back unchanged.
        Assert.Equal("NotSet", manager.DecidePanel("NotSet"));
    }

    [Theory]
    [InlineData(404, "Error loading config : HTTP/1.1 404 Not Found")]
    [InlineData(500, "Error loading config : HTTP/1.1 500 Internal Server Error")]
    public void A_failed_download_falls_back_to_the_cache(int status, string error)
    {
        WriteCache(CachePath(), _fixtureText);
        // The failing reply carries a readable panel, which must be ignored because of its status.
        using var server = ConfigServer.Serving(Encoding.UTF8.GetBytes("panel FromServer"), status);
        StartManager(Settings(server.Url("/c.txt")));

        Assert.Equal(error, Assert.Single(Errors));
        AssertFixtureParsed();
    }

    [Fact]
    public void An_unreachable_server_logs_the_request_error_and_uses_the_cache()
    {
        WriteCache(CachePath(), _fixtureText);
        int closedPort;
        // The server is opened only to learn a free port and closed at once, so the connection
        // that follows finds nobody listening.
        using (var server = ConfigServer.Serving([])) closedPort = server.Port;
        StartManager(Settings($"http://127.0.0.1:{closedPort}/c.txt"));

        Assert.StartsWith("Error loading config : Cannot connect to destination host", Assert.Single(Errors));
        AssertFixtureParsed();
    }

    [Fact]
    public void A_server_that_does_not_answer_within_8_real_seconds_is_aborted_however_fast_the_game_runs()
    {
        var clock = new FakeTimeProvider();
        // The abort limit is measured on this clock, which moves only when the test advances it.
        Time.RealClock = clock;
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, _, response) =>
        {
            await release.Task;
            await LoopbackServer.Send(response, Encoding.UTF8.GetBytes("panel Late"));
        });
        var manager = StartingManager(Settings(server.Url("/slow.txt")));

        EngineLoop.StepSeconds(30f); // game time alone never aborts
        clock.Advance(TimeSpan.FromSeconds(7.9));
        // The two frames let the manager look at the clock: 7.9 seconds is still within the limit,
        // and the 0.2 added below makes 8.1, which is past it.
        EngineLoop.StepFrames(2);
        Assert.False(manager.IsLoaded);

        clock.Advance(TimeSpan.FromSeconds(0.2));
        EngineLoop.StepFrames(2);
        Assert.True(manager.IsLoaded);
        Assert.Equal("Error loading config : Timeout Abortion", Assert.Single(Errors));
        // No cache was written in this test, so giving up leaves an empty configuration and the
        // late panel never appears.
        Assert.Empty(ConfigManager.Panels);
        // Ends the handler's wait before the server is disposed.
        release.SetResult();
    }

    [Fact]
    public void A_slow_answer_within_the_real_time_limit_is_used_even_when_much_game_time_passed()
    {
        // This clock is never advanced, so no real time passes at all while the game runs through
        // 30 seconds.
        Time.RealClock = new FakeTimeProvider();
        var release = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, _, response) =>
        {
            await release.Task;
            await LoopbackServer.Send(response, Encoding.UTF8.GetBytes("panel Late"));
        });
        var manager = StartingManager(Settings(server.Url("/slow.txt")));

        EngineLoop.StepSeconds(30f);
        release.SetResult();
        // The reply crosses a real socket and may arrive on any frame, so the loop steps until it
        // is there instead of counting frames.
        StepUntil(() => manager.IsLoaded);

        Assert.Equal("Late", Assert.Single(ConfigManager.Panels).Name);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("/broken.bin", "not enciphered at all")] // wrong length for the cipher
    [InlineData("/broken.txt", "panel P minversion-1.x")] // a version that is no number
    public void A_body_that_cannot_be_read_is_not_cached_and_the_cache_is_used(string path, string body)
    {
        WriteCache(CachePath(), _fixtureText);
        // Kept to compare byte by byte later, which shows the bad body did not overwrite the
        // cache.
        var cacheBefore = File.ReadAllBytes(CachePath());
        using var server = ConfigServer.Serving(Encoding.UTF8.GetBytes(body));
        StartManager(Settings(server.Url(path)));

        Assert.StartsWith("Failed parsing web config : ", Assert.Single(Errors));
        Assert.Equal(cacheBefore, File.ReadAllBytes(CachePath()));
        AssertFixtureParsed();
    }

    [Fact]
    public void A_text_with_an_error_is_used_for_the_run_but_the_cache_keeps_the_previous_one()
    {
        WriteCache(CachePath(), _fixtureText);
        var cacheBefore = File.ReadAllBytes(CachePath());
        // The first line is valid and the second names a member that does not exist, so the text
        // parses and fails only when it is applied.
        using var server = ConfigServer.Serving(Encoding.UTF8.GetBytes("ConfigFixtureController.Instance.Lives = 4\nConfigFixtureController.Instance.Missing = 1"));
        var manager = StartManager(Settings(server.Url("/c.txt")));

        manager.ApplyPanel(manager.DecidePanel("NotSet"));

        // The good line stays in force although the next one failed.
        Assert.Equal(4, ConfigFixtureController.Instance.Lives);
        Assert.StartsWith("CFG> Failed patching ConfigFixtureController.Instance.Missing = 1\n", Assert.Single(Errors, e => e.StartsWith("CFG> ", StringComparison.Ordinal)));
        Assert.Contains(ConfigManager.NotCachedWarning, Warnings);
        // Caching waits for patching to succeed, so the next start still has the last text that
        // worked.
        Assert.Equal(cacheBefore, File.ReadAllBytes(CachePath()));
    }

    [Fact]
    public void A_body_with_a_byte_order_mark_is_read_without_it()
    {
        // The three leading bytes are the UTF-8 byte order mark. Left in, they would sit in front
        // of the word panel on the first line. The accented name also shows that the body is
        // decoded as UTF-8.
        using var server = ConfigServer.Serving([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("panel Été")]);
        StartManager(Settings(server.Url("/c.txt")));

        Assert.Equal("Été", Assert.Single(ConfigManager.Panels).Name);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_bin_file_name_followed_by_a_query_is_taken_as_clear_text()
    {
        using var server = ConfigServer.Serving(Encoding.UTF8.GetBytes("panel Clear"));
        // The whole address is tested for its ending, and with the query it no longer ends in
        // .bin, so the body is not deciphered.
        StartManager(Settings(server.Url("/remote.bin?v=2")));

        Assert.Equal("Clear", Assert.Single(ConfigManager.Panels).Name);
        // The address already has a query, so the added number is joined with & instead of a
        // second question mark.
        Assert.Matches(@"^/remote\.bin\?v=2&cb=\d{1,5}$", Assert.Single(server.Paths));
    }

    [Fact]
    public void A_cache_that_cannot_be_deciphered_is_logged_and_ignored()
    {
        File.WriteAllBytes(CachePath(), Encoding.UTF8.GetBytes("garbage that is no cipher text"));
        StartManager(Settings());

        // The failure is logged as an exception, and loading then carries on as if there were no
        // cache.
        Assert.Single(LogCapture.At(LogLevel.Exception));
        Assert.Contains("No configuration loaded", LogCapture.Messages);
        Assert.Empty(ConfigManager.Panels);
    }

    [Theory]
    [InlineData("http://example.com/config.txt")]
    [InlineData("http://localhost:8080/config.txt")]
    [InlineData("ftp://127.0.0.1/config.txt")]
    public void A_plain_address_other_than_127_0_0_1_is_refused_and_the_cache_used(string url)
    {
        WriteCache(CachePath(), _fixtureText);
        StartManager(Settings(url));

        // The rows cover a foreign host, the name localhost, which is refused although it means
        // the same machine, and a scheme that is neither http nor https.
        Assert.Equal("CFG> Refused configuration address " + url + " : only https:// (plain http only for 127.0.0.1)", Assert.Single(Errors));
        AssertFixtureParsed();
    }

    [Fact]
    public void The_start_options_address_replaces_the_settings_one()
    {
        using var server = ConfigServer.Serving(Encoding.UTF8.GetBytes("panel FromCommandLine"));
        // Names under .invalid never resolve, so the panel can only come from the address given at
        // start.
        StartManager(Settings("https://config.invalid/never.txt"), urlOverride: server.Url("/cli.txt"));

        Assert.Equal("FromCommandLine", Assert.Single(ConfigManager.Panels).Name);
    }

    [Fact]
    public void The_shipped_settings_load_and_never_show_the_key()
    {
        var settings = ConfigSettings.Load();
        // No address is shipped, so without one in the start options the game uses its cache.
        Assert.Equal("", settings.ConfigUrl);
        Assert.Equal(16, settings.KeyBytes.Length);
        Assert.Equal(16, settings.SaltBytes.Length);

        var bad = Settings();
        bad.key = "short-secret";
        var error = Assert.Throws<DesignerDataException>(() => bad.Validate(new DesignerValidation("Config/ConfigSettings")));
        // The message gives the length of the wrong key but not its text, so the key cannot end up
        // in a log.
        Assert.Contains("key must be 16 ASCII characters (it has 12)", error.Message);
        Assert.DoesNotContain("short-secret", error.Message);
    }
}
