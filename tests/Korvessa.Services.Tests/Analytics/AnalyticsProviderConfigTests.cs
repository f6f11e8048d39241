/*
 * Tests how the analytics settings asset is loaded into one template per registered settings
 * class. The constructor points the static Resources.Root at a folder under the test's data
 * directory and adds two more template factories to the static registry, and Dispose undoes both
 * so that later tests don't see them. A test then writes its JSON asset, or leaves it out, calls
 * Load and checks the names, values, log entries or exception that result.
 */
using Korvessa.Engine;
using Velgor.Analytics;

namespace Korvessa.Services.Tests;

public sealed class ZetaTestConfig : AnalyticsConfigTemplate
{
    /// <summary>
    /// The default of 5 shows whether an asset entry was applied: tests that write one use another
    /// number, such as 9 or 2.
    /// </summary>
    public int batchSize = 5;

    public ZetaTestConfig() => name = "Zeta";
}

public sealed class LowerTestConfig : AnalyticsConfigTemplate
{
    /// <summary>
    /// Lower case on purpose: ordinal order puts "Z" (90) before "a" (97), while an alphabetical
    /// sort would put alpha first.
    /// </summary>
    public LowerTestConfig() => name = "alpha";
}

public sealed class AnalyticsProviderConfigTests : IDisposable
{
    private readonly AnalyticsTestEnvironment _env = new();
    /// <summary>
    /// Read in a field initialiser, so it holds the root from before the constructor body replaces
    /// it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;
    private readonly string _resources;

    public AnalyticsProviderConfigTests()
    {
        _resources = Path.Combine(_env.DataDirectory, "resources");
        Directory.CreateDirectory(Path.Combine(_resources, "Analytics"));
        Resources.Root = _resources;
        AnalyticsProviderRegistry.ConfigTemplates.Add(() => new ZetaTestConfig());
        AnalyticsProviderRegistry.ConfigTemplates.Add(() => new LowerTestConfig());
    }

    public void Dispose()
    {
        // The factories were added as inline lambdas with no reference kept, so each one is called
        // and recognised by the type it builds.
        AnalyticsProviderRegistry.ConfigTemplates.RemoveAll(f => f() is ZetaTestConfig or LowerTestConfig);
        Resources.Root = _previousRoot;
        _env.Dispose();
    }

    /// <summary>Every registered settings class's name, in ordinal order: what a fully defaulted asset lists.</summary>
    private static string[] RegisteredNames() =>
        [.. AnalyticsProviderRegistry.ConfigTemplates.Select(f => f().name!).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Relies on the Analytics folder that the constructor creates, as File.WriteAllText doesn't
    /// create directories.
    /// </summary>
    private void WriteAsset(string json) => File.WriteAllText(Path.Combine(_resources, "Analytics", "AnalyticsConfig.json"), json);

    [Fact]
    public void Every_settings_class_gets_a_template_sorted_by_ordinal_name_and_nameless_ones_are_dropped()
    {
        WriteAsset("""
            { "configurations": [
                { "name": "Zeta", "batchSize": 9 },
                { "name": null, "linkToMenu": "x" },
                { "linkToMenu": "no name at all" }
            ] }
            """);

        var config = AnalyticsProviderConfig.Load();

        Assert.Equal(RegisteredNames(), config.ProviderNames);
        Assert.True(config.ProviderNames.ToList().IndexOf("Zeta") < config.ProviderNames.ToList().IndexOf("alpha"));
        Assert.Equal(9, Assert.IsType<ZetaTestConfig>(config.FindFor("Zeta")).batchSize);
        // The asset has no GameAnalytics entry, so this link comes from the defaults of its class.
        Assert.Equal("Window/GameAnalytics/Select Settings", config.FindFor("GameAnalytics")!.LinkToMenu);
    }

    [Fact]
    public void A_missing_asset_gives_every_class_its_defaults()
    {
        // No asset was written, so the folder is there but empty.
        var config = AnalyticsProviderConfig.Load();

        Assert.Equal(RegisteredNames(), config.ProviderNames);
        Assert.Equal(5, Assert.IsType<ZetaTestConfig>(config.FindFor("Zeta")).batchSize);
    }

    [Fact]
    public void A_provider_finds_its_template_whatever_the_case_of_the_name()
    {
        WriteAsset("""{ "configurations": [ { "name": "zeta", "batchSize": 2 } ] }""");

        var config = AnalyticsProviderConfig.Load();

        // Case is ignored twice: "zeta" in the asset fills the class named "Zeta", and the look-up
        // with "ZETA" finds it.
        Assert.Equal(2, Assert.IsType<ZetaTestConfig>(config.FindFor("ZETA")).batchSize);
        Assert.Null(config.FindFor("Nobody"));
    }

    [Theory]
    [InlineData("""{ "configurations": [ 3 ] }""", "configurations[0]")]
    [InlineData("""{ "configurations": [ { "name": "Zeta", "batchSize": "many" } ] }""", "configurations[0]")]
    [InlineData("""{ "configurations": [ """, "not valid JSON")]
    public void A_broken_asset_fails_naming_the_file_and_the_field(string json, string expected)
    {
        WriteAsset(json);

        var error = Assert.Throws<InvalidDataException>(AnalyticsProviderConfig.Load);

        Assert.Contains("Analytics/AnalyticsConfig", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_broken_asset_met_by_a_sender_is_logged_and_the_defaults_stand_in()
    {
        WriteAsset("""{ "configurations": [ 3 ] }""");
        // With the shared instance cleared, reading AllProviders has to load the broken asset
        // itself, and that path logs where a direct Load throws.
        AnalyticsProviderConfig.Instance = null!;
        using var log = Log.Capture();

        Assert.Equal(RegisteredNames(), AnalyticsCenter.AllProviders);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("configurations[0]"));
    }

    [Fact]
    public void A_template_for_a_provider_this_build_lacks_is_skipped_with_a_warning()
    {
        WriteAsset("""{ "configurations": [ { "name": "Retired" } ] }""");
        using var log = Log.Capture();

        var config = AnalyticsProviderConfig.Load();

        Assert.DoesNotContain("Retired", config.ProviderNames);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("configurations[0].name"));
    }

    [Fact]
    public void The_shipped_asset_loads()
    {
        // Undoes the constructor's redirect so that the asset under the normal root is read.
        Resources.Root = _previousRoot;

        Assert.Contains("GameAnalytics", AnalyticsProviderConfig.Load().ProviderNames);
    }
}
